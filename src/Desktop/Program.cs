namespace Sinkhole.Desktop;

public static class Program
{
    public static int Main(string[] args)
    {
        Console.WriteLine("Sinkhole desktop host: window not wired yet.");
        return 0;
    }
}
