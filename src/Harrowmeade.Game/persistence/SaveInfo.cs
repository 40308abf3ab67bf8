using Harrowmeade.Platform;

namespace Harrowmeade.Game;

/// <summary>
/// The player's profile: every value kept between runs, with the store key each one lives under.
/// Loading from the store and the save moments are filled in by the persistence work.
/// </summary>
public sealed class SaveInfo : Component, IOnCreate
{
    public static SaveInfo? instance;

    public int LevelNumber;
    public int PlayerFractionNumber;
    public int CoinsPlayerNumber;
    public int ReducedCaptureTimeNumber;
    public int ReducedSpawnBallsTimeNumber;
    public int BallSpeedIncreaseNumber;
    public int WorldSizeNumber;
    public int PlayerFractionChanceSpawnNumber;
    public int RedFractionChanceSpawnNumber;
    public int GreenFractionChanceSpawnNumber;
    public int WhiteFractionChanceSpawnNumber;
    public int OrangeFractionChanceSpawnNumber;
    public int YellowFractionChanceSpawnNumber;
    public int BlueFractionChanceSpawnNumber;
    public bool IsReview;
    public bool IsExperimentalMode;
    public int ExperimentalWorldSize;
    public float ExperimentalProbalityOfEvents;
    public float ExperimentalSpeedBalls;
    public float ExperimentalTimeSpawnBalls;
    public float ExperimentalTimeScale;
    public float ExperimentalEnemySpeed;
    public int ExperimentalChanceSpawnPlayer;
    public int ExperimentalChanceSpawnWhite;
    public int ExperimentalChanceSpawnBlue;
    public int ExperimentalChanceSpawnRed;
    public int ExperimentalChanceSpawnOrange;
    public int ExperimentalChanceSpawnGreen;
    public int ExperimentalChanceSpawnYellow;
    public bool IsMusicsPlay;
    public bool IsSoundsPlay;
    public bool IsNewGame;

    public string LevelNumberName = string.Empty;
    public string PlayerFractionName = string.Empty;
    public string CoinsPlayerName = string.Empty;
    public string ReducedCaptureTimeName = string.Empty;
    public string ReducedSpawnBallsTimeName = string.Empty;
    public string BallSpeedIncreaseName = string.Empty;
    public string WorldSizeName = string.Empty;
    public string PlayerFractionChanceSpawnName = string.Empty;
    public string RedFractionChanceSpawnName = string.Empty;
    public string GreenFractionChanceSpawnName = string.Empty;
    public string WhiteFractionChanceSpawnName = string.Empty;
    public string OrangeFractionChanceSpawnName = string.Empty;
    public string YellowFractionChanceSpawnName = string.Empty;
    public string BlueFractionChanceSpawnName = string.Empty;
    public string IsReviewName = string.Empty;
    public string IsExperimentalModeName = string.Empty;
    public string ExperimentalWorldSizeName = string.Empty;
    public string ExperimentalProbalityOfEventsName = string.Empty;
    public string ExperimentalSpeedBallsName = string.Empty;
    public string ExperimentalTimeSpawnBallsName = string.Empty;
    public string ExperimentalTimeScaleName = string.Empty;
    public string ExperimentalEnemySpeedName = string.Empty;
    public string ExperimentalChanceSpawnPlayerName = string.Empty;
    public string ExperimentalChanceSpawnWhiteName = string.Empty;
    public string ExperimentalChanceSpawnBlueName = string.Empty;
    public string ExperimentalChanceSpawnRedName = string.Empty;
    public string ExperimentalChanceSpawnOrangeName = string.Empty;
    public string ExperimentalChanceSpawnGreenName = string.Empty;
    public string ExperimentalChanceSpawnYellowName = string.Empty;
    public string IsMusicsPlayName = string.Empty;
    public string IsSoundsPlayName = string.Empty;
    public string IsNewGameName = string.Empty;

    /// <summary>A new profile starts with the designer's level and coins instead of 1 and 0.</summary>
    public bool IsCustomSettings;

    public void OnCreate() => instance = this;

    /// <summary>Copies every value into the save store and writes the file.</summary>
    public void SaveAllDatas() { }

    /// <summary>Reloads every value from the save store.</summary>
    public void InitializeDatasContinueGame() { }
}
