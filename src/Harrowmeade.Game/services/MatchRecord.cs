namespace Harrowmeade.Game;

/// <summary>One visit to the game scene that ended in the menu: when, at which level, and the player's two counters.</summary>
public sealed record MatchRecord(DateTime DateUtc, int Level, bool Sandbox, int Kills, int Captures);
