var builder = WebApplication.CreateBuilder(args);
var app = builder.Build();

app.MapGet("/", () => "Sightline backend");

app.Run();

public partial class Program;
