using System.Numerics;

namespace Harrowmeade.Game;

/// <summary>
/// Which slots of a pool are free, kept as bits with a summary level above every 64 words, so the lowest free
/// slot is found in a few word reads however large the pool and however its free slots are spread.
/// </summary>
public sealed class FreeSlots
{
    // levels[0] holds a bit per slot; each level above holds a bit per non-zero word of the one below; the top is one word.
    private ulong[][] levels = [new ulong[1]];

    public int Capacity { get; private set; } = 64;

    public void EnsureCapacity(int slots)
    {
        if (slots <= Capacity) return;
        int capacity = Capacity;
        while (capacity < slots) capacity *= 2;
        var leaves = new ulong[(capacity + 63) / 64];
        Array.Copy(levels[0], leaves, levels[0].Length);
        var built = new List<ulong[]> { leaves };
        while (built[^1].Length > 1)
        {
            var below = built[^1];
            var above = new ulong[(below.Length + 63) / 64];
            for (int w = 0; w < below.Length; w++)
                if (below[w] != 0) above[w >> 6] |= 1UL << (w & 63);
            built.Add(above);
        }
        levels = built.ToArray();
        Capacity = capacity;
    }

    public void Set(int slot, bool free)
    {
        EnsureCapacity(slot + 1);
        int index = slot;
        for (int l = 0; l < levels.Length; l++)
        {
            ref ulong word = ref levels[l][index >> 6];
            ulong bit = 1UL << (index & 63);
            bool wasEmpty = word == 0;
            if (free) word |= bit;
            else word &= ~bit;
            // A summary bit changes only when the word below it turns empty or stops being empty.
            if (wasEmpty == (word == 0)) return;
            index >>= 6;
        }
    }

    /// <summary>The lowest free slot, or -1 when none is free.</summary>
    public int First()
    {
        int top = levels.Length - 1;
        if (levels[top][0] == 0) return -1;
        int index = 0;
        for (int l = top; l >= 0; l--)
            index = (index << 6) + BitOperations.TrailingZeroCount(levels[l][index]);
        return index;
    }
}
