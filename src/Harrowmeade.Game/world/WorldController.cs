using Harrowmeade.Platform;
using Harrowmeade.Platform.Widgets;

namespace Harrowmeade.Game;

/// <summary>
/// Knows the whole world of a scene: every base, which faction owns which, the player's faction and steered base.
/// Detects the end of a match when an army asks for a target, and fires the big-army and big-ball events on a timer.
/// </summary>
public sealed class WorldController : Component, IOnCreate, IOnStart, IOnFrame
{
    public static WorldController? instance;

    public Fractions PlayerFraction;
    public List<BaseCapture> AllBaseCaptures = new();
    public BaseCapture? PlayerBaseCapture;

    // Each faction's bases by its slot (FactionCounts.Slot), behind the per-colour lists below. Every rebuild makes
    // new lists: an army that took one as its targets keeps the one it took.
    private readonly List<BaseCapture>[] basesByFaction = [new(), new(), new(), new(), new(), new()];

    public List<BaseCapture> RedBasesCaptures { get => basesByFaction[0]; set => basesByFaction[0] = value; }
    public List<BaseCapture> GreenBasesCaptures { get => basesByFaction[1]; set => basesByFaction[1] = value; }
    public List<BaseCapture> WhiteBasesCaptures { get => basesByFaction[5]; set => basesByFaction[5] = value; }
    public List<BaseCapture> BlueBasesCaptures { get => basesByFaction[4]; set => basesByFaction[4] = value; }
    public List<BaseCapture> YellowBasesCaptures { get => basesByFaction[3]; set => basesByFaction[3] = value; }
    public List<BaseCapture> OrangeBasesCaptures { get => basesByFaction[2]; set => basesByFaction[2] = value; }

    public Template? ThronglePrefab;
    public Template? CoinPrefab;
    public float TimeBaseCapture;
    public float AmountReducedCaptureTime;
    public float AmountReducedSpawnBallsTime;
    public float AmountBallSpeedIncreaseNumber;

    /// <summary>
    /// A fraction of 1, compared with a roll of 0.00 to 0.99. The big-ball event uses twice this
    /// value.
    /// </summary>
    public float ChanceSpawnBigArmyThrongle;
    /// <summary>
    /// Balls per big-army event: the minimum can be drawn, the maximum is the exclusive end of the
    /// range. White bases use five times both.
    /// </summary>
    public int MinCountBigCrowdArmy;
    public int MaxCountBigCrowdArmy;
    public float RandomEventMinTime;
    public float RandomEventMaxTime;
    public float RandomEventTime;
    public float RandomEventCurrentTime;
    /// <summary>
    /// The stored level must be above this number, not equal to it, before big armies appear
    /// outside experimental mode.
    /// </summary>
    public int PermittedLevelArmyCall;

    public void OnCreate()
    {
        instance = StaticState.Publish(this, static () => instance = null);
        // Drawn once: every event tick of a scene is equally spaced.
        RandomEventTime = GameRandom.Range(RandomEventMinTime, RandomEventMaxTime);
    }

    /// <summary>The start sequence: a fresh base list, the profile as stored, the level settings, the player's faction and the world.</summary>
    public void OnStart()
    {
        // Must come before generation: the platforms add to whichever list is here, so replacing
        // it later would lose their bases.
        AllBaseCaptures = new List<BaseCapture>();
        SaveInfo.instance?.InitializeDatasContinueGame();

        // A scene without a platform template lays out its own field (battle tests) and generates nothing here.
        if (GenerateWorld.instance is not { Platform: not null } generator) return;
        // Custom settings are already in place, so deriving them from the level here would
        // overwrite them.
        if (!generator.SettingsIsCustom)
        {
            generator.GenerateLevelSettings();
            CameraControl.instance?.SetMiniCameraSettings();
        }
        generator.DeterminatePlayerFraction();
        generator.GenerationWorld();
    }

    private static bool IsGame => GenerateWorld.instance?.IsGame ?? false;

    public void OnFrame()
    {
        RandomEventCurrentTime += Time.DeltaTime;
        if (RandomEventCurrentTime < RandomEventTime) return;
        // Restarts from zero and drops any overshoot, so a long frame yields one tick, not
        // several.
        RandomEventCurrentTime = 0;
        var profile = SaveInfo.instance;
        // A missing profile counts as level 0. The big-ball event below has no level condition.
        if ((profile?.LevelNumber ?? 0) > PermittedLevelArmyCall || (profile?.IsExperimentalMode ?? false)) RandomSpawnBigArmyThrongle();
        RandomSpawnBigBall();
    }

    public void RandomSpawnBigArmyThrongle()
    {
        int d = GameRandom.Range(0, 100);
        if (AllBaseCaptures.Count == 0) return;
        var chosen = AllBaseCaptures[GameRandom.Range(0, AllBaseCaptures.Count)];
        float threshold = ChanceSpawnBigArmyThrongle;
        // The player's bases get the event less often. With a chance of 0.4 the threshold becomes
        // 0.25, so rolls 0 to 24 pass instead of 0 to 39.
        if (chosen.BaseFraction == PlayerFraction) threshold /= 1.6f;
        if (d / 100f >= threshold) return;

        int n = GameRandom.Range(MinCountBigCrowdArmy, MaxCountBigCrowdArmy);
        string wording = TranslateControllerGame.instance?.CalledBigArmy ?? string.Empty;
        if (chosen.BaseFraction == Fractions.White)
        {
            // Replaces the first draw: with limits 10 and 20, a white base gets 50 to 99 balls
            // instead of 10 to 19.
            n = GameRandom.Range(5 * MinCountBigCrowdArmy, 5 * MaxCountBigCrowdArmy);
            wording = TranslateControllerGame.instance?.CalledWhiteBigArmy ?? string.Empty;
        }
        AppendChat(IsGame ? EventLine(chosen.BaseFraction, wording) : string.Empty);
        AudioController.instance?.EventArmyPlay();

        var army = chosen.Throngle;
        if (army is null) return;
        for (int i = 0; i < n; i++) army.SpawnBall();
    }

    public void RandomSpawnBigBall()
    {
        int d = GameRandom.Range(0, 100);
        if (AllBaseCaptures.Count == 0) return;
        var chosen = AllBaseCaptures[GameRandom.Range(0, AllBaseCaptures.Count)];
        // With a chance of 0.3 other factions pass at 0.6 and the player at 0.5. From 0.5 upwards
        // the event is certain for other factions once a tick picks their base.
        float threshold = chosen.BaseFraction == PlayerFraction
            ? 2f * (ChanceSpawnBigArmyThrongle / 1.2f)
            : 2f * ChanceSpawnBigArmyThrongle;
        if (d / 100f >= threshold) return;

        string wording = TranslateControllerGame.instance?.CalledBigBall ?? string.Empty;
        AppendChat(IsGame ? EventLine(chosen.BaseFraction, wording) : string.Empty);
        AudioController.instance?.EventArmyPlay();

        var army = chosen.Throngle;
        // A big ball joins an existing crowd: the army needs at least two entries in its list.
        if (army is null || army.ListThrongle.Count < 2 || BallController.instance is not { } spawner) return;
        var ball = spawner.SpawnBigBall(chosen.Transform.Position + GameRandom.InsideUnitSphere(), army);
        army.ListThrongle.Add(ball);
    }

    private static string EventLine(Fractions owner, string wording)
    {
        var palette = ColorsFraction.instance;
        string name = TranslateControllerGame.instance?.GetTextNameFraction(owner) ?? string.Empty;
        // Gives "- name wording" on a new line, each part in its own colour tag. The palette
        // strings go between the angle brackets, so they must not bring their own.
        return string.Concat(
            "\n- <", palette?.GetColorTextFraction(owner), ">", name,
            "</color><", palette?.ColorBigArmySpawned, ">", wording, "</color>");
    }

    private static void AppendChat(string line)
    {
        if (HudController.instance?.TextChat is { } chat) chat.Text += line;
    }

    /// <summary>Rebuilds the per-faction base lists from every base, and the HUD's top list in the game scene.</summary>
    public void UpdateListsBasesFractions()
    {
        for (int i = 0; i < basesByFaction.Length; i++) basesByFaction[i] = new List<BaseCapture>();
        foreach (var b in AllBaseCaptures)
            if (FactionCounts.Slot(b.BaseFraction) is var slot and >= 0) basesByFaction[slot].Add(b);
        if (!IsGame) return;

        var hud = HudController.instance;
        var texts = TranslateControllerGame.instance;
        if (hud is null) return;
        SetTop(hud.Top1, Fractions.Red, RedBasesCaptures.Count, texts?.TextTop1, "</color>");
        SetTop(hud.Top2, Fractions.Green, GreenBasesCaptures.Count, texts?.TextTop2, "</color>");
        SetTop(hud.Top3, Fractions.Blue, BlueBasesCaptures.Count, texts?.TextTop3, " </color>");
        SetTop(hud.Top4, Fractions.Yellow, YellowBasesCaptures.Count, texts?.TextTop4, "</color>");
        SetTop(hud.Top5, Fractions.Orange, OrangeBasesCaptures.Count, texts?.TextTop5, "</color>");
    }

    private static void SetTop(Label? label, Fractions fraction, int count, string? text, string closing)
    {
        if (label is null) return;
        label.Text = string.Concat("<", ColorsFraction.instance?.GetColorTextFraction(fraction), ">",
            count.ToString(System.Globalization.CultureInfo.InvariantCulture), text, closing);
    }

    public List<BaseCapture>? GetListBasesFraction(Fractions Fraction)
    {
        if (FactionCounts.Slot(Fraction) is var slot and >= 0) return basesByFaction[slot];
        DebugLog.Write("NOT LIST BASES FRACTION");
        return null;
    }

    /// <summary>The bases of a random other faction that still owns some; none once one faction owns the world.</summary>
    public List<BaseCapture>? GetRandomListBasesFraction(Fractions OwnFraction)
    {
        var own = GetListBasesFraction(OwnFraction);
        // Asking for a target is also what ends the match: if 12 of 12 bases are the asker's, the
        // result is reported and no list returned.
        if ((own?.Count ?? 0) == AllBaseCaptures.Count)
        {
            EndOfMatch(OwnFraction);
            return null;
        }

        Span<Fractions> candidates = stackalloc Fractions[6];
        int count = 0;
        Span<Fractions> order = [Fractions.Blue, Fractions.White, Fractions.Orange, Fractions.Green, Fractions.Yellow, Fractions.Red];
        // Each faction with a base enters once, so the pick ignores size: with seven blue bases
        // and one red, a green army gets either list half the time.
        foreach (var f in order)
            if (f != OwnFraction && GetListBasesFraction(f) is { Count: > 0 }) candidates[count++] = f;
        if (count == 0) return null;
        return GetListBasesFraction(candidates[GameRandom.Range(0, count)]);
    }

    /// <summary>
    /// The end is reported once. Every army that asks for a target after the last capture still gets none, but
    /// in the step that ends the match several armies ask, and each win would otherwise raise the level again.
    /// </summary>
    private bool matchEnded;

    private void EndOfMatch(Fractions winner)
    {
        if (matchEnded) return;
        matchEnded = true;
        var audio = AudioController.instance;
        if (winner != PlayerFraction)
        {
            // In a match the defeat window sounds the defeat; the menu's backdrop answers its end with the fail sound.
            if (!IsGame) audio?.FailPlay();
            DebugLog.Write("Win fraction: " + winner);
            if (IsGame) HudController.instance?.SetWindowDefeat();
            else SceneController.instance?.StartScene(0);
            return;
        }
        if (IsGame)
        {
            DebugLog.Write("Player Win!");
            audio?.WinLevelPlay();
            var profile = SaveInfo.instance;
            if (profile is not null && !profile.IsExperimentalMode) profile.LevelNumber = ProfileLimits.Increment(profile.LevelNumber);
            HudController.instance?.SetWindowWin();
            profile?.SaveAllDatas();
        }
        else
        {
            SceneController.instance?.StartScene(0);
        }
    }
}
