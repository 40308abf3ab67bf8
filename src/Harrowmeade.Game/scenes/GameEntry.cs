using Harrowmeade.Platform;

namespace Harrowmeade.Game;

/// <summary>What a host needs of the game: its scenes, how a match is started from outside, and the run's summary.</summary>
public static class GameEntry
{
    public const int MenuScene = 0;
    public const int GameScene = 1;

    /// <summary>Set by the command line: the computer also steers the player's army.</summary>
    public static bool Autoplay { get; set; }

    public static SceneRegistry CreateScenes() => new SceneRegistry()
        .Add(MenuScene, "Menu", static () => { ProfileSetup.Build(); new GameObject("Menu"); })
        .Add(GameScene, "Game", static () => { ProfileSetup.Build(); new GameObject("Game"); });

    /// <summary>Starts a match the way the menu's start button does.</summary>
    public static void StartMatch() => SceneLoader.Load(GameScene);

    /// <summary>Game-specific pairs for the headless summary line.</summary>
    public static IEnumerable<(string Key, string Value)> Summary() => [];

    /// <summary>True once the run has reached an end worth stopping for (a result window opened).</summary>
    public static bool RunFinished() => false;
}
