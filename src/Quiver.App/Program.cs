namespace Quiver.App;

public static class Program
{
    public static int Main(string[] args)
    {
        Console.WriteLine("Quiver");
        return 0;
    }
}
