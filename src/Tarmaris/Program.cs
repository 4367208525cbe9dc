namespace Tarmaris.App;

public static class Program
{
    public static int Main(string[] args)
    {
        Console.WriteLine("Tarmaris");
        return 0;
    }
}
