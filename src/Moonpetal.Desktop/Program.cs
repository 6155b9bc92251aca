namespace Moonpetal.Desktop;

public static class Program
{
    public static int Main(string[] args)
    {
        Console.Error.WriteLine("Moonpetal Quest: the desktop window is not built yet.");
        return 1;
    }
}
