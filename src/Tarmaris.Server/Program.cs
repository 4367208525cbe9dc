namespace Tarmaris.Server;

public static class Program
{
    public static int Main(string[] args)
    {
        Console.WriteLine("Tarmaris server");
        return 0;
    }
}
