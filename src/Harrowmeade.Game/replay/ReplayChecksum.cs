namespace Harrowmeade.Game;

/// <summary>
/// A 32-bit FNV-1a digest of the match's state: every ball in play (faction and position, in pool order), every
/// base (owner and capture progress), the coins and the player's counters. Two runs of the same recording agree
/// on it exactly while they play the same; the first checksum that differs says where a playback drifted.
/// </summary>
public static class ReplayChecksum
{
    private const uint Offset = 2166136261, Prime = 16777619;

    public static uint OfBytes(ReadOnlySpan<byte> bytes)
    {
        uint h = Offset;
        foreach (byte b in bytes) h = (h ^ b) * Prime;
        return h;
    }

    public static uint OfMatch()
    {
        uint h = Offset;
        if (ObjectPooler.instance is { } pools)
        {
            h = Balls(h, pools.pooledObjects);
            h = Balls(h, pools.BigBallPooledObjects);
        }
        if (WorldController.instance is { } world)
        {
            foreach (var b in world.AllBaseCaptures)
            {
                h = Mix(h, (uint)b.BaseFraction);
                h = Mix(h, (uint)b.PercentBaseCapture);
                h = Mix(h, Bits(b.TimeCurrentBaseCapture));
            }
        }
        h = Mix(h, (uint)(SaveInfo.instance?.CoinsPlayerNumber ?? 0));
        h = Mix(h, (uint)(MatchRecorder.Live?.CoinsPickedUp ?? 0));
        if (SceneController.instance is { } flow)
        {
            h = Mix(h, (uint)flow.BallsKilledInGame);
            h = Mix(h, (uint)flow.CapturedBases);
        }
        return h;
    }

    private static uint Balls(uint h, List<Harrowmeade.Platform.GameObject> pool)
    {
        for (int i = 0; i < pool.Count; i++)
        {
            var go = pool[i];
            if (!go.ActiveInHierarchy) continue;
            var p = go.Transform.Position;
            h = Mix(h, (uint)i);
            h = Mix(h, (uint)(go.GetComponent<Ball>()?.FractionBall ?? Fractions.NoBody));
            h = Mix(h, Bits(p.X));
            h = Mix(h, Bits(p.Y));
            h = Mix(h, Bits(p.Z));
        }
        return h;
    }

    private static uint Bits(float v) => (uint)BitConverter.SingleToInt32Bits(v);

    private static uint Mix(uint h, uint v)
    {
        for (int i = 0; i < 4; i++, v >>= 8) h = (h ^ (v & 0xFF)) * Prime;
        return h;
    }
}
