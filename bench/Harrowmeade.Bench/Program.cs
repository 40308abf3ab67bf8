namespace Harrowmeade.Bench;

public static class Program
{
    public static int Main(string[] args)
    {
        if (args.Length > 0 && args[0] == "battle") return BattleBench.Run(args[1..]);
        Console.Error.WriteLine("usage: Harrowmeade.Bench physics|battle|render");
        return args.Length == 0 ? 2 : 0;
    }
}
