namespace Korvane.Desktop;

internal static class Program
{
    private static int Main(string[] args)
    {
        System.Console.WriteLine("Korvane 0.1.0");
        return 0;
    }
}
