namespace Harrowmeade.Game;

/// <summary>
/// What the host decides about a run before the first scene is built (from its command line, or a test's or a
/// benchmark's setup), handed to <see cref="GameEntry.CreateScenes"/> and from there to the scene setups. Play never
/// changes it; a run without options plays as a player would.
/// </summary>
public sealed record RunOptions
{
    /// <summary>The computer also steers the player's army (demos, soak runs, benchmarks).</summary>
    public bool Autoplay { get; init; }

    /// <summary>The frame readout shows from the first scene on; the player can still toggle it.</summary>
    public bool ShowFrameReadout { get; init; }

    /// <summary>Where each match's timeline goes as CSV when the match ends; none: nowhere.</summary>
    public string? StatsFile { get; init; }
}
