using System.Runtime.CompilerServices;

namespace Harrowmeade.Game;

/// <summary>One number per faction, Red to White, stored inline so a timeline row is a plain value.</summary>
[InlineArray(MatchRecorder.FactionCount)]
public struct FactionCounts
{
    private int first;

    /// <summary>The slot of a faction; -1 for no faction.</summary>
    public static int Slot(Fractions fraction) => fraction is >= Fractions.Red and <= Fractions.White ? (int)fraction - 1 : -1;
}
