namespace Brindlecrest.Desktop;

public static class Program
{
    public static int Main(string[] args)
    {
        Console.WriteLine("Brindlecrest");
        return 0;
    }
}
