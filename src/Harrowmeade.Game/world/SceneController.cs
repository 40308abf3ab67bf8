using Harrowmeade.Platform;

namespace Harrowmeade.Game;

/// <summary>
/// Scene flow of both scenes: loading, restart, pause, the per-faction spawn intervals and the match counters.
/// (The sign-in steps are added with the rest of the match flow.)
/// </summary>
public sealed class SceneController : Component, IOnCreate
{
    public static SceneController? instance;

    /// <summary>The game camera's object; army labels turn toward it.</summary>
    public GameObject? MainCamera;

    public float SpawnIntervalPlayerFractionBalls;
    public float SpawnIntervalWhiteFractionBalls;
    public float SpawnIntervalRedFractionBalls;
    public float SpawnIntervalOrangeFractionBalls;
    public float SpawnIntervalYellowFractionBalls;
    public float SpawnIntervalBlueFractionBalls;
    public float SpawnIntervalGreenFractionBalls;

    public bool IsGameStart;

    /// <summary>Kills by the player's steered balls in this match.</summary>
    public int BallsKilledInGame;

    /// <summary>Bases captured by the player's faction in this match.</summary>
    public int CapturedBases;

    public void OnCreate() => instance = this;

    public void StartScene(int index)
    {
        Time.TimeScale = 1;
        SaveInfo.instance?.SaveAllDatas();
        SceneLoader.Load(index);
    }
}
