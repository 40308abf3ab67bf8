using System.Globalization;
using Harrowmeade.Platform;

namespace Harrowmeade.Game;

/// <summary>What a host needs of the game: its scenes, how a match is started from outside, and the run's summary.</summary>
public static class GameEntry
{
    public const int MenuScene = 0;
    public const int GameScene = 1;

    /// <summary>Set by the command line: the computer also steers the player's army.</summary>
    public static bool Autoplay { get; set; }

    /// <summary>Set by the command line: where a match's timeline goes as CSV when the match ends (none: nowhere).</summary>
    public static string? StatsFile { get; set; }

    public static SceneRegistry CreateScenes() => new SceneRegistry()
        .Add(MenuScene, "Menu", global::Harrowmeade.Game.MenuScene.Build)
        .Add(GameScene, "Game", global::Harrowmeade.Game.GameScene.Build);

    /// <summary>Starts a match the way the menu's start button does: level settings computed and saved, game scene loaded.</summary>
    public static void StartMatch()
    {
        if (SceneController.instance is { } flow) flow.StartScene(GameScene);
        else SceneLoader.Load(GameScene);
    }

    /// <summary>Game-specific pairs for the headless summary line.</summary>
    public static IEnumerable<(string Key, string Value)> Summary()
    {
        var world = WorldController.instance;
        var generator = GenerateWorld.instance;
        var flow = SceneController.instance;
        var match = MatchObserver.instance;
        var inv = CultureInfo.InvariantCulture;
        yield return ("winner", MatchObserver.Winner()?.ToString() ?? "none");
        yield return ("result", MatchObserver.Result());
        yield return ("level", (match?.Level ?? SaveInfo.instance?.LevelNumber ?? 0).ToString(inv));
        yield return ("world_size", (generator?.WorldSize ?? 0).ToString(inv));
        yield return ("bases", (world?.AllBaseCaptures.Count ?? 0).ToString(inv));
        yield return ("balls_peak", (match?.BallsPeak ?? 0).ToString(inv));
        yield return ("kills", (flow?.BallsKilledInGame ?? 0).ToString(inv));
        yield return ("captures", (flow?.CapturedBases ?? 0).ToString(inv));
        yield return ("match_seconds", (MatchRecorder.instance?.RecordedSeconds ?? 0f).ToString("0.###", inv));
    }

    /// <summary>True once the run has reached an end worth stopping for (a result window opened).</summary>
    public static bool RunFinished() => MatchObserver.Result() != "running";
}
