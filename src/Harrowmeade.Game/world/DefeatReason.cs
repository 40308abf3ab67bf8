namespace Harrowmeade.Game;

public enum DefeatKind
{
    /// <summary>Nothing tells why (the match was not lost, or ended in a way the recorder did not see).</summary>
    None,

    /// <summary>The player's last base was taken while other factions still held bases.</summary>
    LastBaseTaken,

    /// <summary>One faction took the whole world.</summary>
    EveryBaseTaken,
}

/// <summary>Why a match was lost: which faction did it, and when (match seconds).</summary>
public readonly record struct DefeatReason(DefeatKind Kind, Fractions Fraction, float Seconds);
