namespace Sightline.Desktop;

public static class Program
{
    public static int Main(string[] args)
    {
        Console.WriteLine("Sightline");
        return 0;
    }
}
