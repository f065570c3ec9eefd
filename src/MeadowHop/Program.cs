namespace MeadowHop;

public static class Program
{
    public static int Main(string[] args)
    {
        Console.WriteLine("Meadow Hop: the desktop window is not wired in yet.");
        return 0;
    }
}
