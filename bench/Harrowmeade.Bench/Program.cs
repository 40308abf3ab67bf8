/*
 * Runs the bench named by the first argument and returns its result as the process exit code.
 */
namespace Harrowmeade.Bench;

public static class Program
{
    /// <summary>
    /// Names match case-sensitively; the usage line lists these keys, so a new entry shows up there
    /// too.
    /// </summary>
    private static readonly Dictionary<string, Func<string[], int>> Benches = new(StringComparer.Ordinal)
    {
        ["physics"] = PhysicsBench.Run,
        ["battle"] = BattleBench.Run,
        ["render"] = RenderBench.Run,
        ["game"] = GameBench.Run,
        ["headless"] = HeadlessBench.Run,
        ["audio"] = AudioBench.Run,
        ["campaign"] = CampaignBench.Run,
    };

    public static int Main(string[] args)
    {
        // One campaign of the campaign bench, in a process of its own (started by it).
        if (args.Length > 0 && args[0] == "campaign-worker") return CampaignBench.Worker(args[1..]);
        if (args.Length == 0 || !Benches.TryGetValue(args[0], out Func<string[], int>? bench))
        {
            Console.Error.WriteLine("usage: Harrowmeade.Bench " + string.Join('|', Benches.Keys) + " [options]");
            return 2;
        }
        // The name is cut off first: "physics 5000 --no-peer" reaches PhysicsBench.Run as "5000
        // --no-peer", where a leftover name would fail int.Parse.
        return bench(args[1..]);
    }
}
