namespace Harrowmeade.Game;

/// <summary>One row of a match's timeline: the world and the player's counters at one moment of match time.</summary>
public struct MatchSample
{
    /// <summary>Match time in seconds since the world was generated.</summary>
    public float Seconds;

    /// <summary>Bases owned by each faction.</summary>
    public FactionCounts Bases;

    /// <summary>Balls of each faction in play (big balls included).</summary>
    public FactionCounts Balls;

    /// <summary>Balls of the army the player steers.</summary>
    public int PlayerArmy;

    /// <summary>Bases captured by the player's faction so far.</summary>
    public int Captures;

    /// <summary>Enemy balls destroyed by the player's steered balls so far.</summary>
    public int Kills;

    /// <summary>Coins the player picked up on the field so far.</summary>
    public int Coins;
}
