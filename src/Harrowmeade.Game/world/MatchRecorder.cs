using Harrowmeade.Platform;

namespace Harrowmeade.Game;

/// <summary>
/// Keeps the timeline of one match for the result windows and the run's statistics: a row every
/// <see cref="SamplePeriod"/> of match time (bases and balls in play per faction, the player's army, captures,
/// kills and coins) and a last row at the end. It is told of changes of owner, coin pickups and the end of the
/// match, and never changes the match.
/// </summary>
/// <remarks>
/// The rows live in one array that doubles up to <see cref="MaxRows"/>; a match that outgrows it keeps every other
/// row and samples half as often from then on, so memory stays bounded and the timeline still spans the whole match.
/// Between those rare doublings a step allocates nothing.
/// </remarks>
public sealed class MatchRecorder : Component, IOnCreate, IOnStart, IOnFrame, IOnQuit
{
    public const int FactionCount = 6;

    /// <summary>The factions in the order of the timeline's columns.</summary>
    public static readonly Fractions[] ColumnOrder =
        [Fractions.Red, Fractions.Green, Fractions.Orange, Fractions.Yellow, Fractions.Blue, Fractions.White];

    /// <summary>The recorder of the current or last game scene.</summary>
    public static MatchRecorder? instance;

    /// <summary>The recorder of the scene that is loaded now; none in the menu.</summary>
    public static MatchRecorder? Live => instance is { IsRemoved: false } r ? r : null;

    // Designer values
    /// <summary>Match time between two rows while the timeline fits (seconds).</summary>
    public float SamplePeriod;
    /// <summary>Rows reserved when the match starts.</summary>
    public int InitialRows;
    /// <summary>The most rows kept; an even number keeps the thinned rows on the sampling grid.</summary>
    public int MaxRows;

    /// <summary>Where the timeline is written as CSV when the match ends (the run's --stats); none: nowhere.</summary>
    public string? StatsFile;

    /// <summary>Game time since the world was generated; it stops when the match ends.</summary>
    public double MatchSeconds;

    /// <summary>Match time between two rows now; doubles each time the timeline is thinned.</summary>
    public double Period;

    public bool IsRecording;
    public bool IsEnded;
    public bool IsWin;
    public DefeatReason Defeat;
    public int CoinsPickedUp;
    public int LargestArmy;

    /// <summary>Grows whenever the last row is rewritten, so a panel showing the values knows to refresh.</summary>
    public int Revision;

    private MatchSample[] rows = [];
    private int count;
    private double nextSampleAt;
    private bool finalised;
    private DefeatReason lostLastBase, tookEveryBase;

    public int Count => count;

    public ReadOnlySpan<MatchSample> Rows => rows.AsSpan(0, count);

    /// <summary>The match time of the last row: the length of the match once it has ended.</summary>
    public float RecordedSeconds => count > 0 ? rows[count - 1].Seconds : 0f;

    public void OnCreate() => instance = StaticState.Publish(this, static () => instance = null);

    public void OnStart()
    {
        if (SceneController.instance is { IsGameStart: true }) Begin();
    }

    private void Begin()
    {
        if (IsRecording || IsEnded) return;
        IsRecording = true;
        Period = SamplePeriod > 0 ? SamplePeriod : 1;
        rows = new MatchSample[Math.Max(2, Math.Min(InitialRows, Math.Max(2, MaxRows)))];
        count = 0;
        MatchSeconds = 0;
        Capture(ref rows[count++], 0);
        nextSampleAt = Period;
    }

    public void OnFrame()
    {
        if (!IsRecording)
        {
            if (IsEnded && !finalised) Finalise();
            if (IsEnded || SceneController.instance is not { IsGameStart: true }) return;
            Begin();
            return;
        }
        MatchSeconds += Time.DeltaTime;
        int army = PlayerArmySize();
        if (army > LargestArmy) LargestArmy = army;
        while (MatchSeconds >= nextSampleAt)
        {
            if (count == rows.Length && !Grow())
            {
                Thin();
                continue;
            }
            Capture(ref rows[count++], nextSampleAt);
            nextSampleAt += Period;
        }
    }

    public void OnQuit()
    {
        // A run that stops in the middle of a match still leaves its statistics.
        if (IsRecording) Close();
        if (IsEnded && !finalised) Finalise();
    }

    /// <summary>A base changes owner (not during world generation): remembers who ended the player's hold and when.</summary>
    public void BaseChanged(Fractions from, Fractions to)
    {
        if (!IsRecording || from == to || WorldController.instance is not { } world) return;
        var player = world.PlayerFraction;
        int playerAfter = 0, takerAfter = 0;
        // Called before the world's lists follow the change, so this base is counted with its new owner by hand.
        foreach (var b in world.AllBaseCaptures)
        {
            if (b.BaseFraction == player) playerAfter++;
            if (b.BaseFraction == to) takerAfter++;
        }
        if (from == player) playerAfter--;
        if (to == player) playerAfter++;
        takerAfter++;
        float now = (float)MatchSeconds;
        if (from == player && playerAfter == 0) lostLastBase = new DefeatReason(DefeatKind.LastBaseTaken, to, now);
        if (to != player && takerAfter == world.AllBaseCaptures.Count) tookEveryBase = new DefeatReason(DefeatKind.EveryBaseTaken, to, now);
    }

    public void CoinPicked()
    {
        if (IsRecording) CoinsPickedUp++;
    }

    /// <summary>A result window opened: the last row is taken and the time stops. False when the match had ended already.</summary>
    public bool EndMatch(bool win)
    {
        if (IsEnded) return false;
        Begin();
        IsWin = win;
        Defeat = win ? default : tookEveryBase.Kind != DefeatKind.None ? tookEveryBase : lostLastBase;
        Close();
        return true;
    }

    private void Close()
    {
        IsRecording = false;
        IsEnded = true;
        int army = PlayerArmySize();
        if (army > LargestArmy) LargestArmy = army;
        float end = (float)MatchSeconds;
        if (count > 0 && rows[count - 1].Seconds == end) count--;
        else if (count == rows.Length && !Grow()) Thin();
        Capture(ref rows[count++], end);
        Revision++;
    }

    /// <summary>
    /// After the frame in which the match ended: physics steps of that frame may still have counted kills, so the
    /// last row is taken again, then the statistics file is written.
    /// </summary>
    private void Finalise()
    {
        finalised = true;
        if (count > 0)
        {
            int army = PlayerArmySize();
            if (army > LargestArmy) LargestArmy = army;
            Capture(ref rows[count - 1], rows[count - 1].Seconds);
            Revision++;
        }
        if (StatsFile is { } path) MatchTimelineCsv.TryWrite(path, Rows);
    }

    private bool Grow()
    {
        int limit = Math.Max(2, MaxRows);
        if (rows.Length >= limit) return false;
        Array.Resize(ref rows, Math.Min(limit, rows.Length * 2));
        return true;
    }

    /// <summary>Keeps every other row and samples half as often: the timeline still covers the whole match.</summary>
    private void Thin()
    {
        int kept = 0;
        for (int i = 0; i < count; i += 2) rows[kept++] = rows[i];
        count = kept;
        Period *= 2;
        nextSampleAt = rows[count - 1].Seconds + Period;
    }

    private void Capture(ref MatchSample row, double seconds)
    {
        row.Seconds = (float)seconds;
        for (int i = 0; i < FactionCount; i++)
        {
            row.Bases[i] = 0;
            row.Balls[i] = 0;
        }
        if (WorldController.instance is { } world)
            foreach (var b in world.AllBaseCaptures)
                if (FactionCounts.Slot(b.BaseFraction) is int s and >= 0) row.Bases[s]++;
        if (ObjectPooler.instance is { } pools)
        {
            CountBalls(pools.pooledObjects, ref row.Balls);
            CountBalls(pools.BigBallPooledObjects, ref row.Balls);
        }
        row.PlayerArmy = PlayerArmySize();
        var flow = SceneController.instance;
        row.Captures = flow?.CapturedBases ?? 0;
        row.Kills = flow?.BallsKilledInGame ?? 0;
        row.Coins = CoinsPickedUp;
    }

    private static void CountBalls(List<GameObject> pool, ref FactionCounts counts)
    {
        for (int i = 0; i < pool.Count; i++)
        {
            var obj = pool[i];
            if (!obj.ActiveInHierarchy || obj.GetComponent<Ball>() is not { } ball) continue;
            if (FactionCounts.Slot(ball.FractionBall) is int s and >= 0) counts[s]++;
        }
    }

    private static int PlayerArmySize() => WorldController.instance?.PlayerBaseCapture?.Throngle?.ListThrongle.Count ?? 0;
}
