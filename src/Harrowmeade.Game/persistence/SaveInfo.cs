/*
 * Moves the player's progress, settings and sandbox values between public fields and the records
 * of SaveSystem. Creation publishes the component through a static reference and loads it; a store
 * without the level key is first filled with new-profile values, which the same load then reads
 * back. Losing focus, pausing and quitting each copy the fields into the store and request a file
 * write. SaveSystem.Initialize has to run before creation, since without a store the setters keep
 * nothing and the getters return 0 or false. A new persisted value needs a field, a key, a
 * standard key name and a line in both the load and the save, plus one in the new-profile method
 * unless it may start at 0 or false.
 */
using Harrowmeade.Platform;

namespace Harrowmeade.Game;

/// <summary>
/// The player's profile: every value the game keeps between runs, as plain fields that other components
/// read and change directly, each with the store key it lives under. The fields are copied into the store
/// and the file written at fixed moments, and copied back from the store when the profile is created.
/// </summary>
[ExecutionOrder(-900)]
public sealed class SaveInfo : Component, IOnCreate, IOnFocusLost, IOnPause, IOnQuit
{
    /// <summary>
    /// Assigned in OnCreate and set back to null by the callback handed to StaticState.Publish, so
    /// readers must allow for null.
    /// </summary>
    public static SaveInfo? instance;

    /// <summary>
    /// SaveSystem treats level and coins as progress. When a save file has no digest but a backup
    /// exists, a level below the backup's makes it load the backup instead, so code that lowers
    /// this field can have its change undone in that case.
    /// </summary>
    public int LevelNumber;
    public int PlayerFractionNumber;
    /// <summary>
    /// In that same comparison, fewer coins than the backup are accepted only if one of the three
    /// upgrade levels below is higher. For example, 40 coins against a backup's 100 passes when
    /// BallSpeedIncreaseNumber went from 1 to 2, but not when all three are unchanged.
    /// </summary>
    public int CoinsPlayerNumber;
    public int ReducedCaptureTimeNumber;
    public int ReducedSpawnBallsTimeNumber;
    public int BallSpeedIncreaseNumber;
    /// <summary>
    /// The new-profile method stores nothing for this field or the seven spawn chances after it, so
    /// with no earlier record they load as 0 and reach ProfileLimits.Apply that way.
    /// </summary>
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
    /// <summary>
    /// Stored as true for a new profile. It stays true across runs until other code clears the
    /// field and a save follows.
    /// </summary>
    public bool IsNewGame;

    // Store keys, set per scene object; a key left empty is never persisted.
    public string LevelNumberName = "";
    public string PlayerFractionName = "";
    public string CoinsPlayerName = "";
    public string ReducedCaptureTimeName = "";
    public string ReducedSpawnBallsTimeName = "";
    public string BallSpeedIncreaseName = "";
    public string WorldSizeName = "";
    public string PlayerFractionChanceSpawnName = "";
    public string RedFractionChanceSpawnName = "";
    public string GreenFractionChanceSpawnName = "";
    public string WhiteFractionChanceSpawnName = "";
    public string OrangeFractionChanceSpawnName = "";
    public string YellowFractionChanceSpawnName = "";
    public string BlueFractionChanceSpawnName = "";
    public string IsReviewName = "";
    public string IsExperimentalModeName = "";
    public string ExperimentalWorldSizeName = "";
    public string ExperimentalProbalityOfEventsName = "";
    public string ExperimentalSpeedBallsName = "";
    public string ExperimentalTimeSpawnBallsName = "";
    public string ExperimentalTimeScaleName = "";
    public string ExperimentalEnemySpeedName = "";
    public string ExperimentalChanceSpawnPlayerName = "";
    public string ExperimentalChanceSpawnWhiteName = "";
    public string ExperimentalChanceSpawnBlueName = "";
    public string ExperimentalChanceSpawnRedName = "";
    public string ExperimentalChanceSpawnOrangeName = "";
    public string ExperimentalChanceSpawnGreenName = "";
    public string ExperimentalChanceSpawnYellowName = "";
    public string IsMusicsPlayName = "";
    public string IsSoundsPlayName = "";
    public string IsNewGameName = "";

    /// <summary>When set, a new profile starts at the designer-set <see cref="LevelNumber"/> and <see cref="CoinsPlayerNumber"/>.</summary>
    public bool IsCustomSettings;

    public void OnCreate()
    {
        // The reference is assigned before the load, so code reached from the load can already
        // find this component while its fields are only partly filled.
        instance = StaticState.Publish(this, static () => instance = null);
        InitializeDatasContinueGame();
    }

    /// <summary>
    /// Writes the whole profile even if nothing changed, so progress up to this moment survives if
    /// the process ends without reaching OnQuit.
    /// </summary>
    public void OnFocusLost() => SaveAllDatas();

    public void OnPause() => SaveAllDatas();

    /// <summary>The last save of the run, then the player leaves the game services.</summary>
    public void OnQuit()
    {
        SaveAllDatas();
        // Still reached when the write fails, because SaveToDisk logs the exception and returns
        // instead of throwing.
        PlayServicesControl.ExitGPS();
    }

    /// <summary>
    /// Replaces all persisted fields, so changes not yet saved are lost.
    /// SaveSystem.ReleaseFromPlayback restores only the store; calling this afterwards brings the
    /// fields back in line, and until then a save would copy the replay's values over the restored
    /// ones.
    /// </summary>
    public void InitializeDatasContinueGame()
    {
        // The level key alone decides whether a profile exists. If it is missing while other
        // records are present, those are overwritten too: 300 stored coins become 0 unless
        // IsCustomSettings is set.
        if (!SaveSystem.HasKey(LevelNumberName))
        {
            // Has to come before the reads below: with IsCustomSettings it takes the level and
            // coins from the fields, which those reads overwrite. It changes only the store, so
            // there is no early return and a new profile is loaded like an old one.
            InitializeDatasStartGame();
        }

        // These reads do not fail on bad data. A missing record or an unparsable number gives 0,
        // and a flag is true only when its text is exactly "1".
        IsReview = SaveSystem.GetBool(IsReviewName);
        IsExperimentalMode = SaveSystem.GetBool(IsExperimentalModeName);
        ExperimentalWorldSize = SaveSystem.GetInt(ExperimentalWorldSizeName);
        ExperimentalProbalityOfEvents = SaveSystem.GetFloat(ExperimentalProbalityOfEventsName);
        ExperimentalSpeedBalls = SaveSystem.GetFloat(ExperimentalSpeedBallsName);
        ExperimentalTimeSpawnBalls = SaveSystem.GetFloat(ExperimentalTimeSpawnBallsName);
        ExperimentalTimeScale = SaveSystem.GetFloat(ExperimentalTimeScaleName);
        ExperimentalEnemySpeed = SaveSystem.GetFloat(ExperimentalEnemySpeedName);
        ExperimentalChanceSpawnPlayer = SaveSystem.GetInt(ExperimentalChanceSpawnPlayerName);
        ExperimentalChanceSpawnWhite = SaveSystem.GetInt(ExperimentalChanceSpawnWhiteName);
        ExperimentalChanceSpawnBlue = SaveSystem.GetInt(ExperimentalChanceSpawnBlueName);
        ExperimentalChanceSpawnRed = SaveSystem.GetInt(ExperimentalChanceSpawnRedName);
        ExperimentalChanceSpawnOrange = SaveSystem.GetInt(ExperimentalChanceSpawnOrangeName);
        ExperimentalChanceSpawnGreen = SaveSystem.GetInt(ExperimentalChanceSpawnGreenName);
        ExperimentalChanceSpawnYellow = SaveSystem.GetInt(ExperimentalChanceSpawnYellowName);
        IsMusicsPlay = SaveSystem.GetBool(IsMusicsPlayName);
        IsSoundsPlay = SaveSystem.GetBool(IsSoundsPlayName);
        LevelNumber = SaveSystem.GetInt(LevelNumberName);
        CoinsPlayerNumber = SaveSystem.GetInt(CoinsPlayerName);
        ReducedCaptureTimeNumber = SaveSystem.GetInt(ReducedCaptureTimeName);
        ReducedSpawnBallsTimeNumber = SaveSystem.GetInt(ReducedSpawnBallsTimeName);
        BallSpeedIncreaseNumber = SaveSystem.GetInt(BallSpeedIncreaseName);
        WorldSizeNumber = SaveSystem.GetInt(WorldSizeName);
        IsNewGame = SaveSystem.GetBool(IsNewGameName);
        PlayerFractionChanceSpawnNumber = SaveSystem.GetInt(PlayerFractionChanceSpawnName);
        RedFractionChanceSpawnNumber = SaveSystem.GetInt(RedFractionChanceSpawnName);
        GreenFractionChanceSpawnNumber = SaveSystem.GetInt(GreenFractionChanceSpawnName);
        WhiteFractionChanceSpawnNumber = SaveSystem.GetInt(WhiteFractionChanceSpawnName);
        OrangeFractionChanceSpawnNumber = SaveSystem.GetInt(OrangeFractionChanceSpawnName);
        YellowFractionChanceSpawnNumber = SaveSystem.GetInt(YellowFractionChanceSpawnName);
        BlueFractionChanceSpawnNumber = SaveSystem.GetInt(BlueFractionChanceSpawnName);
        PlayerFractionNumber = SaveSystem.GetInt(PlayerFractionName);
        // Runs after the last read because any correction made earlier would be overwritten by the
        // loaded value. It is needed even for text that parses: "NaN", for instance, is accepted
        // by the float parser.
        ProfileLimits.Apply(this);
    }

    // A new profile's sandbox values; a loaded value that is not a number or out of range falls back to them.
    public const float NewProfileProbalityOfEvents = 0.025f, NewProfileSpeedBalls = 6f, NewProfileTimeSpawnBalls = 5f,
        NewProfileTimeScale = 1f, NewProfileEnemySpeed = 6f;

    /// <summary>Stores the values of a new profile and writes the file; the fields get them on the next load.</summary>
    public void InitializeDatasStartGame()
    {
        // Storing this key is what makes later starts skip this method. With IsCustomSettings and
        // a LevelNumber of 7, the text "7" is stored and read back as 7. The fields stay
        // untouched, so a caller other than the load must reload before the next SaveAllDatas, or
        // the old field values replace everything set here.
        SaveSystem.SetInt(LevelNumberName, IsCustomSettings ? LevelNumber : 1);
        SaveSystem.SetInt(CoinsPlayerName, IsCustomSettings ? CoinsPlayerNumber : 0);
        SaveSystem.SetBool(IsReviewName, false);
        SaveSystem.SetBool(IsExperimentalModeName, false);
        SaveSystem.SetInt(ExperimentalWorldSizeName, 2);
        SaveSystem.SetFloat(ExperimentalProbalityOfEventsName, NewProfileProbalityOfEvents);
        SaveSystem.SetFloat(ExperimentalSpeedBallsName, NewProfileSpeedBalls);
        SaveSystem.SetFloat(ExperimentalTimeSpawnBallsName, NewProfileTimeSpawnBalls);
        SaveSystem.SetFloat(ExperimentalTimeScaleName, NewProfileTimeScale);
        SaveSystem.SetFloat(ExperimentalEnemySpeedName, NewProfileEnemySpeed);
        SaveSystem.SetInt(ExperimentalChanceSpawnPlayerName, 50);
        SaveSystem.SetInt(ExperimentalChanceSpawnWhiteName, 50);
        SaveSystem.SetInt(ExperimentalChanceSpawnBlueName, 50);
        SaveSystem.SetInt(ExperimentalChanceSpawnRedName, 50);
        SaveSystem.SetInt(ExperimentalChanceSpawnOrangeName, 50);
        SaveSystem.SetInt(ExperimentalChanceSpawnGreenName, 50);
        SaveSystem.SetInt(ExperimentalChanceSpawnYellowName, 50);
        SaveSystem.SetBool(IsMusicsPlayName, true);
        SaveSystem.SetBool(IsSoundsPlayName, true);
        // The upgrade levels go in as floats; their text is the single character 0, which reads back as integer 0.
        SaveSystem.SetFloat(ReducedCaptureTimeName, 0f);
        SaveSystem.SetFloat(ReducedSpawnBallsTimeName, 0f);
        SaveSystem.SetFloat(BallSpeedIncreaseName, 0f);
        SaveSystem.SetInt(PlayerFractionName, 2); // Green
        SaveSystem.SetBool(IsNewGameName, true);
        // Puts the new profile on disk before play starts. If the write fails, the values are
        // still in the memory store and the load continues from there.
        SaveSystem.SaveToDisk();
    }

    /// <summary>Copies every value into the store and writes the file.</summary>
    public void SaveAllDatas()
    {
        // Call only after the profile has loaded: fields still at their initial 0 or false would
        // replace the stored progress. During a replay the copying still happens in memory, but
        // SaveToDisk returns without writing.
        SaveSystem.SetInt(LevelNumberName, LevelNumber);
        SaveSystem.SetBool(IsReviewName, IsReview);
        SaveSystem.SetBool(IsExperimentalModeName, IsExperimentalMode);
        SaveSystem.SetInt(ExperimentalWorldSizeName, ExperimentalWorldSize);
        // Floats are stored with at most 7 significant digits, so a value can come back slightly
        // changed: one third is stored as 0.3333333.
        SaveSystem.SetFloat(ExperimentalProbalityOfEventsName, ExperimentalProbalityOfEvents);
        SaveSystem.SetFloat(ExperimentalSpeedBallsName, ExperimentalSpeedBalls);
        SaveSystem.SetFloat(ExperimentalTimeSpawnBallsName, ExperimentalTimeSpawnBalls);
        SaveSystem.SetFloat(ExperimentalTimeScaleName, ExperimentalTimeScale);
        SaveSystem.SetFloat(ExperimentalEnemySpeedName, ExperimentalEnemySpeed);
        SaveSystem.SetInt(ExperimentalChanceSpawnPlayerName, ExperimentalChanceSpawnPlayer);
        SaveSystem.SetInt(ExperimentalChanceSpawnWhiteName, ExperimentalChanceSpawnWhite);
        SaveSystem.SetInt(ExperimentalChanceSpawnBlueName, ExperimentalChanceSpawnBlue);
        SaveSystem.SetInt(ExperimentalChanceSpawnRedName, ExperimentalChanceSpawnRed);
        SaveSystem.SetInt(ExperimentalChanceSpawnOrangeName, ExperimentalChanceSpawnOrange);
        SaveSystem.SetInt(ExperimentalChanceSpawnGreenName, ExperimentalChanceSpawnGreen);
        SaveSystem.SetInt(ExperimentalChanceSpawnYellowName, ExperimentalChanceSpawnYellow);
        SaveSystem.SetBool(IsMusicsPlayName, IsMusicsPlay);
        SaveSystem.SetBool(IsSoundsPlayName, IsSoundsPlay);
        SaveSystem.SetInt(CoinsPlayerName, CoinsPlayerNumber);
        // The upgrade levels go into the same file write as the coins, so a purchase is never on
        // disk with the coins gone but the upgrade missing.
        SaveSystem.SetInt(ReducedCaptureTimeName, ReducedCaptureTimeNumber);
        SaveSystem.SetInt(ReducedSpawnBallsTimeName, ReducedSpawnBallsTimeNumber);
        SaveSystem.SetInt(BallSpeedIncreaseName, BallSpeedIncreaseNumber);
        SaveSystem.SetInt(WorldSizeName, WorldSizeNumber);
        SaveSystem.SetInt(PlayerFractionChanceSpawnName, PlayerFractionChanceSpawnNumber);
        SaveSystem.SetInt(RedFractionChanceSpawnName, RedFractionChanceSpawnNumber);
        SaveSystem.SetInt(GreenFractionChanceSpawnName, GreenFractionChanceSpawnNumber);
        SaveSystem.SetInt(WhiteFractionChanceSpawnName, WhiteFractionChanceSpawnNumber);
        SaveSystem.SetInt(OrangeFractionChanceSpawnName, OrangeFractionChanceSpawnNumber);
        SaveSystem.SetInt(YellowFractionChanceSpawnName, YellowFractionChanceSpawnNumber);
        SaveSystem.SetInt(BlueFractionChanceSpawnName, BlueFractionChanceSpawnNumber);
        SaveSystem.SetInt(PlayerFractionName, PlayerFractionNumber);
        SaveSystem.SetBool(IsNewGameName, IsNewGame);
        // Must stay last, because the setters change only memory; a value set after this call
        // would miss the file until the next save.
        SaveSystem.SaveToDisk();
    }

    /// <summary>
    /// Gives every key field its standard key. Every scene's profile must use the same keys, so scene setup
    /// calls this rather than typing the 32 names again.
    /// </summary>
    public void UseStandardKeyNames()
    {
        // Keys must be in place before the load uses them. Each key is the name of its value
        // field, and no two may match, or both fields would share one record. The level, coins and
        // three upgrade keys are repeated as constants in SaveSystem for the backup comparison, so
        // change them together. Renaming any key abandons its value in existing saves, and
        // renaming this one makes an existing profile look new.
        LevelNumberName = "LevelNumber";
        PlayerFractionName = "PlayerFractionNumber";
        CoinsPlayerName = "CoinsPlayerNumber";
        ReducedCaptureTimeName = "ReducedCaptureTimeNumber";
        ReducedSpawnBallsTimeName = "ReducedSpawnBallsTimeNumber";
        BallSpeedIncreaseName = "BallSpeedIncreaseNumber";
        WorldSizeName = "WorldSizeNumber";
        // The seven keys from here on differ from the ExperimentalChanceSpawn keys below, which
        // keeps the normal and sandbox chances in separate records.
        PlayerFractionChanceSpawnName = "PlayerFractionChanceSpawnNumber";
        RedFractionChanceSpawnName = "RedFractionChanceSpawnNumber";
        GreenFractionChanceSpawnName = "GreenFractionChanceSpawnNumber";
        WhiteFractionChanceSpawnName = "WhiteFractionChanceSpawnNumber";
        OrangeFractionChanceSpawnName = "OrangeFractionChanceSpawnNumber";
        YellowFractionChanceSpawnName = "YellowFractionChanceSpawnNumber";
        BlueFractionChanceSpawnName = "BlueFractionChanceSpawnNumber";
        IsReviewName = "IsReview";
        IsExperimentalModeName = "IsExperimentalMode";
        ExperimentalWorldSizeName = "ExperimentalWorldSize";
        // The spelling is part of the saved data: under a different one the existing record is not
        // found and the value loads as 0 before the limits are applied.
        ExperimentalProbalityOfEventsName = "ExperimentalProbalityOfEvents";
        ExperimentalSpeedBallsName = "ExperimentalSpeedBalls";
        ExperimentalTimeSpawnBallsName = "ExperimentalTimeSpawnBalls";
        ExperimentalTimeScaleName = "ExperimentalTimeScale";
        ExperimentalEnemySpeedName = "ExperimentalEnemySpeed";
        ExperimentalChanceSpawnPlayerName = "ExperimentalChanceSpawnPlayer";
        ExperimentalChanceSpawnWhiteName = "ExperimentalChanceSpawnWhite";
        ExperimentalChanceSpawnBlueName = "ExperimentalChanceSpawnBlue";
        ExperimentalChanceSpawnRedName = "ExperimentalChanceSpawnRed";
        ExperimentalChanceSpawnOrangeName = "ExperimentalChanceSpawnOrange";
        ExperimentalChanceSpawnGreenName = "ExperimentalChanceSpawnGreen";
        ExperimentalChanceSpawnYellowName = "ExperimentalChanceSpawnYellow";
        IsMusicsPlayName = "IsMusicsPlay";
        IsSoundsPlayName = "IsSoundsPlay";
        IsNewGameName = "IsNewGame";
    }
}
