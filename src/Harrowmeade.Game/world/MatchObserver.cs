using Harrowmeade.Platform;

namespace Harrowmeade.Game;

/// <summary>
/// Watches a match for the run's summary: the level it was played at, the field, the most balls in play at once,
/// and how it ended. It changes nothing in the match.
/// </summary>
public sealed class MatchObserver : Component, IOnStart, IOnFrame
{
    /// <summary>The match of the current (or last) game scene.</summary>
    public static MatchObserver? instance;

    public int Level;
    public int BallsPeak;

    public void OnStart()
    {
        instance = StaticState.Publish(this, static () => instance = null);
        Level = SaveInfo.instance?.LevelNumber ?? 0;
    }

    public void OnFrame()
    {
        var pools = ObjectPooler.instance;
        if (pools is null) return;
        int inPlay = CountActive(pools.pooledObjects) + CountActive(pools.BigBallPooledObjects);
        if (inPlay > BallsPeak) BallsPeak = inPlay;
    }

    private static int CountActive(List<GameObject> pool)
    {
        int n = 0;
        for (int i = 0; i < pool.Count; i++)
            if (pool[i].ActiveInHierarchy) n++;
        return n;
    }

    /// <summary>"win" or "defeat" once a result window is open, else "running".</summary>
    public static string Result()
    {
        var hud = HudController.instance;
        if (hud?.WindowWin is { ActiveSelf: true }) return "win";
        if (hud?.WindowDefeat is { ActiveSelf: true }) return "defeat";
        return "running";
    }

    /// <summary>The faction that owns every base, if one does.</summary>
    public static Fractions? Winner()
    {
        var world = WorldController.instance;
        if (world is null || world.AllBaseCaptures.Count == 0) return null;
        var first = world.AllBaseCaptures[0].BaseFraction;
        foreach (var b in world.AllBaseCaptures)
            if (b.BaseFraction != first) return null;
        return first;
    }
}
