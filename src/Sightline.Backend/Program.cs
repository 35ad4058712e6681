// dotnet run --project src/Sightline.Backend -- --urls http://127.0.0.1:5080 --db FILE
var app = Sightline.Backend.BackendHost.Create(args);
app.Run();

public partial class Program;
