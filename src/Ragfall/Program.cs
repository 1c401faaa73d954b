namespace Ragfall;

public static class Program
{
    public static int Main(string[] args)
    {
        Console.WriteLine("Ragfall");
        return 0;
    }
}
