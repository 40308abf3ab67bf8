using Harrowmeade.Platform;

namespace Harrowmeade.Game;

/// <summary>
/// Scene flow of both scenes: loading (with the save and, when a match is left for the menu, the report of its
/// counters), restart, pause, the experimental time scale, the per-faction spawn intervals, the two match counters,
/// and the game-services sign-in with its retry timers and loading indicator.
/// </summary>
public sealed class SceneController : Component, IOnCreate, IOnStart, IOnFrame, IOnQuit
{
    public static SceneController? instance;

    /// <summary>The game camera's object; army labels turn toward it.</summary>
    public GameObject? MainCamera;

    public float SpawnIntervalPlayerFractionBalls;

    // The computer factions' intervals by faction slot (FactionCounts.Slot), behind the per-colour names.
    private FactionSpawnIntervals spawnIntervals;

    public float SpawnIntervalWhiteFractionBalls { get => spawnIntervals[5]; set => spawnIntervals[5] = value; }
    public float SpawnIntervalRedFractionBalls { get => spawnIntervals[0]; set => spawnIntervals[0] = value; }
    public float SpawnIntervalOrangeFractionBalls { get => spawnIntervals[2]; set => spawnIntervals[2] = value; }
    public float SpawnIntervalYellowFractionBalls { get => spawnIntervals[3]; set => spawnIntervals[3] = value; }
    public float SpawnIntervalBlueFractionBalls { get => spawnIntervals[4]; set => spawnIntervals[4] = value; }
    public float SpawnIntervalGreenFractionBalls { get => spawnIntervals[1]; set => spawnIntervals[1] = value; }

    /// <summary>A faction's own spawn interval; none for no faction.</summary>
    public float? SpawnIntervalOf(Fractions fraction) => FactionCounts.Slot(fraction) is var slot and >= 0 ? spawnIntervals[slot] : null;

    [System.Runtime.CompilerServices.InlineArray(MatchRecorder.FactionCount)]
    private struct FactionSpawnIntervals
    {
        private float first;
    }

    /// <summary>The world has been generated.</summary>
    public bool IsGameStart;

    /// <summary>The services were initialised and a delayed sign-in is pending.</summary>
    public bool IsStartAuth;

    /// <summary>A sign-in wait is running with the loading indicator shown.</summary>
    public bool IsAuth;

    public InfinityCirlceLoader? InfinityCirlceLoader;

    /// <summary>Period of the sign-in wait's checks; the delayed sign-in waits three of them.</summary>
    public float TimeLoad;
    public float CurrentTimeLoad;
    public float CurrentStartTimeLoad;
    public int TimeError;

    /// <summary>Kills by the player's steered balls in this match.</summary>
    public int BallsKilledInGame;

    /// <summary>Bases captured by the player's faction in this match.</summary>
    public int CapturedBases;

    /// <summary>The level number this match was started with, the level its stored world settings were made for.</summary>
    public int MatchLevelNumber { get; private set; }

    /// <summary>This scene's match is in the records file already: it ends once, however it is left.</summary>
    private bool isMatchRecorded;

    public void OnCreate() => instance = StaticState.Publish(this, static () => instance = null);

    private static bool IsGame => GenerateWorld.instance?.IsGame ?? false;

    private static bool IsExperimentalMatch => IsGame && (SaveInfo.instance?.IsExperimentalMode ?? false);

    public void OnStart()
    {
        MatchLevelNumber = SaveInfo.instance?.LevelNumber ?? 0;
        if (Application.IsMobilePlatform) InitAuth();
        if (IsExperimentalMatch) Time.TimeScale = SaveInfo.instance!.ExperimentalTimeScale;
    }

    public void StartScene(int index)
    {
        Time.TimeScale = 1;
        RecordMatch();
        if (index == 1)
        {
            AudioController.instance?.ClickPlay();
            LevelController.instance?.SetSettingsLevelGeneration();
        }
        else if (IsGame && Application.IsMobilePlatform)
        {
            ReportToServices();
        }
        SaveInfo.instance?.SaveAllDatas();
        SceneLoader.Load(index);
    }

    /// <summary>A visit ends (in the menu, or in watching its replay): the match's counters go to the game services.</summary>
    private void ReportToServices()
    {
        // A watched replay is no match played.
        if (ReplayPlayback.IsActive || !Application.IsMobilePlatform) return;
        PlayServicesControl.SetAchive(PlayServicesControl.Commander1, BallsKilledInGame);
        PlayServicesControl.SetAchive(PlayServicesControl.Commander2, BallsKilledInGame);
        PlayServicesControl.SetAchive(PlayServicesControl.Commander3, BallsKilledInGame);
        PlayServicesControl.SetAchive(PlayServicesControl.Invader1, CapturedBases);
        PlayServicesControl.SetAchive(PlayServicesControl.Invader2, CapturedBases);
        PlayServicesControl.SetAchive(PlayServicesControl.Invader3, CapturedBases);
        PlayServicesControl.SetLeaderboard(PlayServicesControl.BestCommanderLeaderboard, BallsKilledInGame);
    }

    /// <summary>
    /// The result windows' Watch replay: the match is left as for the menu (recorded, reported, saved), then its replay plays.
    /// While a replay is being watched, the same button plays it again from the start.
    /// </summary>
    public void WatchReplay()
    {
        if (ReplayPlayer.Current is { } watching)
        {
            watching.Restart();
            return;
        }
        if (ReplayRecorder.instance is not { WrittenPath: string path }) return;
        Time.TimeScale = 1;
        RecordMatch();
        ReportToServices();
        SaveInfo.instance?.SaveAllDatas();
        ReplayPlayer.Watch(path, out _);
    }

    /// <summary>The result windows' and the pause window's way to the menu: while a replay is watched, it ends it.</summary>
    public void BackToMenu()
    {
        if (ReplayPlayer.Current is { } watching) watching.Exit();
        else StartScene(0);
    }

    /// <summary>
    /// Replays the level: with the settings stored for the last start while the level number is still the one they
    /// were made for, else (after a win raised it) with the current level's own, so no level, and no boss, is ever
    /// played on another level's world. Experimental matches always replay their own settings. What changed during
    /// the match (coins, the switches) is saved first, as every other scene change does. Nothing is reported.
    /// </summary>
    public void Restart()
    {
        Time.TimeScale = 1;
        var profile = SaveInfo.instance;
        if (IsGame && profile is { IsExperimentalMode: false } && profile.LevelNumber != MatchLevelNumber && LevelController.instance is { } levels)
            levels.SetSettingsLevelGeneration();
        RecordMatch();
        profile?.SaveAllDatas();
        SceneLoader.Load(1);
        // The load happens at the end of the frame, so this still looks at the scene being left.
        if (SceneLoader.ActiveIndex == 1 && profile is { IsExperimentalMode: true })
            Time.TimeScale = profile.ExperimentalTimeScale;
    }

    /// <summary>Quitting in a match (the pause window's Quit, closing the window) ends that match too.</summary>
    public void OnQuit() => RecordMatch();

    /// <summary>
    /// The desktop records count every match when it ends, whichever way it is left: the next level, a replay, the
    /// menu or quitting. The game services are still told only when a visit ends in the menu (see StartScene), and
    /// their counts are untouched by this.
    /// </summary>
    private void RecordMatch()
    {
        if (!IsGame || isMatchRecorded) return;
        isMatchRecorded = true;
        PlayerRecords.RecordMatch(BallsKilledInGame, CapturedBases);
    }

    public void PauseScene() => Time.TimeScale = 0;

    /// <summary>Time runs again at the match's scale, times the speed the player picked with the speed keys.</summary>
    public void PlayScene()
    {
        Time.TimeScale = 1;
        if (IsExperimentalMatch) Time.TimeScale = SaveInfo.instance!.ExperimentalTimeScale;
        Time.TimeScale *= MatchKeys.SpeedFactor;
    }

    public void InitAuth()
    {
        if (!Application.IsNetworkReachable)
        {
            HudController.instance?.SetWindowUnableToConnect();
            return;
        }
        PlayServicesControl.Initialize(false);
        IsStartAuth = true;
    }

    public void AuthGooglePlay()
    {
        if (!Application.IsNetworkReachable)
        {
            HudController.instance?.SetWindowUnableToConnect();
            return;
        }
        if (!IsStartAuth) InitAuth();
        // The outcome is polled through IsAuthenticated by the wait below.
        PlayServicesControl.Auth(static _ => { });
        if (!PlayServicesControl.IsAuthenticated) LoadingCircle();
    }

    public void LoadingCircle()
    {
        IsAuth = true;
        if (InfinityCirlceLoader is null) return;
        InfinityCirlceLoader.GameObject.SetActive(true);
        InfinityCirlceLoader.IsActiveAdsLoadingBar = true;
    }

    public void ShowAchivements()
    {
        if (!Application.IsNetworkReachable) HudController.instance?.SetWindowUnableToConnect();
        else if (PlayServicesControl.IsAuthenticated) PlayServicesControl.ShowAchivements();
        else AuthGooglePlay();
    }

    public void ShowLeaderboards()
    {
        if (!Application.IsNetworkReachable) HudController.instance?.SetWindowUnableToConnect();
        else if (PlayServicesControl.IsAuthenticated) PlayServicesControl.ShowLeaderbords();
        else AuthGooglePlay();
    }

    public void OnFrame()
    {
        if (IsAuth)
        {
            CurrentTimeLoad += Time.DeltaTime;
            if (CurrentTimeLoad >= TimeLoad)
            {
                CurrentTimeLoad = 0;
                TimeError++;
                if (PlayServicesControl.IsAuthenticated)
                {
                    HideLoader();
                    IsAuth = false;
                }
                else
                {
                    AuthGooglePlay();
                }
                if (TimeError > 15)
                {
                    TimeError = 0;
                    AuthGooglePlay();
                    CurrentStartTimeLoad = 0;
                    HideLoader();
                    IsAuth = false;
                }
            }
        }

        if (IsStartAuth)
        {
            CurrentStartTimeLoad += Time.DeltaTime;
            if (CurrentStartTimeLoad >= 3 * TimeLoad)
            {
                CurrentStartTimeLoad = 0;
                AuthGooglePlay();
                IsStartAuth = false;
            }
        }

        if (Input.GetKeyDown(Key.Escape))
        {
            HideLoader();
            IsAuth = false;
            CurrentStartTimeLoad = 0;
        }
    }

    private void HideLoader()
    {
        if (InfinityCirlceLoader is null) return;
        InfinityCirlceLoader.GameObject.SetActive(false);
        InfinityCirlceLoader.EndLoading();
    }
}
