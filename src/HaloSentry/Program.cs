namespace HaloSentry;

public static class Program
{
    public static int Main(string[] args)
    {
        System.Console.WriteLine("Halo Sentry: the window arrives with the desktop host.");
        return 0;
    }
}
