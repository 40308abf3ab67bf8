namespace Harrowmeade.Bench;

public static class Program
{
    public static int Main(string[] args)
    {
        Console.Error.WriteLine("usage: Harrowmeade.Bench physics|battle|render");
        return args.Length == 0 ? 2 : 0;
    }
}
