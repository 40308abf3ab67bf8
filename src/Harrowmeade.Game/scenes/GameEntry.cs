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
