using System.Globalization;
using Harrowmeade.Platform;
// The scene indices below carry the scene setups' names; these aliases name the setups themselves.
using GameSceneSetup = Harrowmeade.Game.GameScene;
using MenuSceneSetup = Harrowmeade.Game.MenuScene;

namespace Harrowmeade.Game;

/// <summary>What a host needs of the game: its scenes, how a match is started from outside, and the run's summary.</summary>
public static class GameEntry
{
    public const int MenuScene = 0;
    public const int GameScene = 1;

    /// <summary>The game's scenes, built with the host's options for this run (none: a player's run).</summary>
    public static SceneRegistry CreateScenes(RunOptions? options = null)
    {
        var run = options ?? new RunOptions();
        ScreenSetup.ShowFrameReadout = run.ShowFrameReadout;
        return new SceneRegistry()
            .Add(MenuScene, "Menu", () => MenuSceneSetup.Build(run))
            .Add(GameScene, "Game", () => GameSceneSetup.Build(run));
    }

    /// <summary>Starts a match the way the menu's start button does: level settings computed and saved, game scene loaded.</summary>
    public static void StartMatch()
    {
        if (SceneController.instance is { } flow) flow.StartScene(GameScene);
        else SceneLoader.Load(GameScene);
    }

    /// <summary>The menu's windows that a host can open at start (for a look, or a screenshot): the name it accepts, and the window's object.</summary>
    public static readonly IReadOnlyDictionary<string, string> MenuWindows = MenuWindowTable.Rows
        .Where(r => r.Name is not null)
        .ToDictionary(r => r.Name!, r => r.ObjectName, StringComparer.Ordinal);

    /// <summary>Opens a menu window as its button would; false outside the menu or for an unknown name.</summary>
    public static bool OpenMenuWindow(string name)
    {
        if (MenuWindowTable.Named(name) is not { } row || MenuPanels.instance is not { } panels) return false;
        var window = panels.Panels.FirstOrDefault(p => p.Name == row.ObjectName);
        if (window is null) return false;
        if (row.Open?.Invoke(window) != true) panels.Open(window);
        return true;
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
        // The desktop player's controls, for scripts that drive a window: zoom, speed, pauses, the steering target,
        // and how the steered army heads for it (distance, and the cosine between its first ball's course and the target).
        var keys = MatchKeys.instance is { IsRemoved: false } k ? k : null;
        var camera = CameraControl.instance is { IsRemoved: false } c ? c : null;
        yield return ("zoom", (camera?.Zoom ?? 1).ToString("0.##", inv));
        yield return ("speed", MatchKeys.SpeedFactor.ToString("0.#", inv));
        yield return ("pauses", (keys?.PauseCount ?? 0).ToString(inv));
        if (Interaction.instance is { IsRemoved: false } steering && BallController.instance is { } balls)
        {
            var target = steering.PositionEndedTouch;
            yield return ("target", target.X.ToString("0.##", inv) + "," + target.Z.ToString("0.##", inv));
            if (balls.PlayerBalls.Count > 0 && balls.PlayerBalls[0] is { IsRemoved: false } ball)
            {
                var to = new System.Numerics.Vector2(target.X - ball.Transform.Position.X, target.Z - ball.Transform.Position.Z);
                var v = ball.RigidBody?.Velocity ?? default;
                var course = new System.Numerics.Vector2(v.X, v.Z);
                float cos = to.Length() > 1e-3f && course.Length() > 1e-3f ? System.Numerics.Vector2.Dot(to, course) / (to.Length() * course.Length()) : 0;
                yield return ("army_to_target", to.Length().ToString("0.##", inv));
                yield return ("army_heading", cos.ToString("0.##", inv));
            }
        }
    }

    /// <summary>True once the run has reached an end worth stopping for (a result window opened).</summary>
    public static bool RunFinished() => MatchObserver.Result() != "running";
}
