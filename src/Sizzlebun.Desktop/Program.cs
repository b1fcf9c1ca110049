namespace Sizzlebun.Desktop;

public static class Program
{
    public static int Main(string[] args)
    {
        Console.Error.WriteLine("Sizzlebun: the window is not built yet.");
        return 0;
    }
}
