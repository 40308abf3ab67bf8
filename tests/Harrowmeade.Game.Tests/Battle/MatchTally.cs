using System.Globalization;
using Harrowmeade.Game.Tests.World;
using Harrowmeade.Platform;

namespace Harrowmeade.Game.Tests.Battle;

/// <summary>
/// Plays one real match from the menu's start button and counts how balls leave play: over the field's edge (seen
/// below the floor, beyond the outermost platforms), through the floor (below it, over the field: a physics fault)
/// or in play (killed in a fight). Also counts every change of a base's owner. It changes nothing in the match.
/// </summary>
internal sealed class MatchTally
{
    public int OverEdge, ThroughFloor, Killed, OwnerChanges, Frames;
    public string Result = "running";
    public float MatchSeconds;
    public int PlayerKills, PlayerCaptures, WorldSize, Level, BallsPeak;

    private readonly Dictionary<GameObject, Seen> _state = new();
    private Fractions[] _owners = [];

    public override string ToString() => string.Create(CultureInfo.InvariantCulture,
        $"level={Level} world={WorldSize} result={Result} match_s={MatchSeconds:0.0} over_edge={OverEdge} through_floor={ThroughFloor} killed={Killed} owner_changes={OwnerChanges} kills={PlayerKills} captures={PlayerCaptures} peak={BallsPeak}");

    /// <summary>
    /// A match at <paramref name="level"/> (autoplay: the player's army thinks like a computer army), run until a
    /// result window opens or <paramref name="maxSeconds"/> of game time pass.
    /// </summary>
    public static MatchTally Play(int seed, int level, float maxSeconds)
    {
        var rig = new MatchRig(seed, options: new RunOptions { Autoplay = true });
        rig.Seed = p => p.LevelNumber = level;
        rig.Load(0);
        GameEntry.StartMatch();
        rig.Host.Step();
        var tally = new MatchTally { Level = level, WorldSize = rig.Generator.WorldSize };
        int maxFrames = (int)(maxSeconds * 60f);
        rig.Host.RunUntil(() => tally.Look() || MatchObserver.Result() != "running", maxFrames);
        tally.Look();
        tally.Result = MatchObserver.Result();
        tally.MatchSeconds = MatchRecorder.instance?.RecordedSeconds ?? 0f;
        tally.PlayerKills = rig.Flow.BallsKilledInGame;
        tally.PlayerCaptures = rig.Flow.CapturedBases;
        tally.BallsPeak = MatchObserver.instance?.BallsPeak ?? 0;
        return tally;
    }

    /// <summary>
    /// Looks once a frame: a frame is shorter than a physics step, so a ball that leaves play is seen inactive
    /// before the next step's spawning can reuse it.
    /// </summary>
    private bool Look()
    {
        Frames++;
        if (ObjectPooler.instance is { } pools)
        {
            See(pools.pooledObjects);
            See(pools.BigBallPooledObjects);
        }
        if (WorldController.instance is { } world)
        {
            var bases = world.AllBaseCaptures;
            if (_owners.Length != bases.Count) _owners = bases.Select(b => b.BaseFraction).ToArray();
            for (int i = 0; i < bases.Count; i++)
            {
                if (bases[i].BaseFraction == _owners[i]) continue;
                _owners[i] = bases[i].BaseFraction;
                OwnerChanges++;
            }
        }
        return false;
    }

    private void See(List<GameObject> pool)
    {
        // A ball that leaves over the edge may still be sent back under the field while it falls, so where it
        // left the floors is judged the first time it is seen below them.
        float far = (WorldSize - 0.5f) * BattleTuning.PlatformsSize;
        float near = -0.5f * BattleTuning.PlatformsSize;
        foreach (var ball in pool)
        {
            bool now = ball.ActiveInHierarchy;
            _state.TryGetValue(ball, out var was);
            var p = ball.Transform.Position;
            if (now)
            {
                if (was == Seen.None) was = Seen.OnFloor;
                if (was == Seen.OnFloor && p.Y < 0f)
                    was = p.X > near && p.X < far && p.Z > near && p.Z < far ? Seen.BelowInside : Seen.BelowOutside;
                _state[ball] = was;
                continue;
            }
            if (was == Seen.None) continue;
            _state[ball] = Seen.None;
            if (was == Seen.OnFloor) Killed++;
            else if (was == Seen.BelowInside) ThroughFloor++;
            else OverEdge++;
        }
    }

    private enum Seen { None, OnFloor, BelowInside, BelowOutside }
}
