namespace Harrowmeade.Game;

/// <summary>One visit to the game scene that ended in the menu: when, at which level, and the player's two counters.</summary>
public sealed record MatchRecord(DateTime DateUtc, int Level, bool Sandbox, int Kills, int Captures)
{
    /// <summary>The file name of the match's replay in the replays folder, if it has one.</summary>
    public string? Replay { get; init; }
}
