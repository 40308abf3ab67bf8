using System.Globalization;

namespace Harrowmeade.Game;

/// <summary>
/// The profile values a match start reads (level settings, upgrades, sandbox settings, the faction and the coins),
/// each with its store key: what a recording keeps and what a playback puts back in the store before the match
/// scene loads. The list is the format's own: a file names no type and no field beyond it.
/// </summary>
public static class ReplayProfile
{
    public enum Kind { Whole, Fraction, Switch }

    public sealed record Field(string Key, Kind Type, Func<SaveInfo, double> Get);

    public static readonly IReadOnlyList<Field> Fields =
    [
        new("LevelNumber", Kind.Whole, p => p.LevelNumber),
        new("PlayerFractionNumber", Kind.Whole, p => p.PlayerFractionNumber),
        new("CoinsPlayerNumber", Kind.Whole, p => p.CoinsPlayerNumber),
        new("ReducedCaptureTimeNumber", Kind.Whole, p => p.ReducedCaptureTimeNumber),
        new("ReducedSpawnBallsTimeNumber", Kind.Whole, p => p.ReducedSpawnBallsTimeNumber),
        new("BallSpeedIncreaseNumber", Kind.Whole, p => p.BallSpeedIncreaseNumber),
        new("WorldSizeNumber", Kind.Whole, p => p.WorldSizeNumber),
        new("PlayerFractionChanceSpawnNumber", Kind.Whole, p => p.PlayerFractionChanceSpawnNumber),
        new("RedFractionChanceSpawnNumber", Kind.Whole, p => p.RedFractionChanceSpawnNumber),
        new("GreenFractionChanceSpawnNumber", Kind.Whole, p => p.GreenFractionChanceSpawnNumber),
        new("WhiteFractionChanceSpawnNumber", Kind.Whole, p => p.WhiteFractionChanceSpawnNumber),
        new("OrangeFractionChanceSpawnNumber", Kind.Whole, p => p.OrangeFractionChanceSpawnNumber),
        new("YellowFractionChanceSpawnNumber", Kind.Whole, p => p.YellowFractionChanceSpawnNumber),
        new("BlueFractionChanceSpawnNumber", Kind.Whole, p => p.BlueFractionChanceSpawnNumber),
        new("IsExperimentalMode", Kind.Switch, p => p.IsExperimentalMode ? 1 : 0),
        new("ExperimentalWorldSize", Kind.Whole, p => p.ExperimentalWorldSize),
        new("ExperimentalProbalityOfEvents", Kind.Fraction, p => p.ExperimentalProbalityOfEvents),
        new("ExperimentalSpeedBalls", Kind.Fraction, p => p.ExperimentalSpeedBalls),
        new("ExperimentalTimeSpawnBalls", Kind.Fraction, p => p.ExperimentalTimeSpawnBalls),
        new("ExperimentalTimeScale", Kind.Fraction, p => p.ExperimentalTimeScale),
        new("ExperimentalEnemySpeed", Kind.Fraction, p => p.ExperimentalEnemySpeed),
        new("ExperimentalChanceSpawnPlayer", Kind.Whole, p => p.ExperimentalChanceSpawnPlayer),
        new("ExperimentalChanceSpawnWhite", Kind.Whole, p => p.ExperimentalChanceSpawnWhite),
        new("ExperimentalChanceSpawnBlue", Kind.Whole, p => p.ExperimentalChanceSpawnBlue),
        new("ExperimentalChanceSpawnRed", Kind.Whole, p => p.ExperimentalChanceSpawnRed),
        new("ExperimentalChanceSpawnOrange", Kind.Whole, p => p.ExperimentalChanceSpawnOrange),
        new("ExperimentalChanceSpawnGreen", Kind.Whole, p => p.ExperimentalChanceSpawnGreen),
        new("ExperimentalChanceSpawnYellow", Kind.Whole, p => p.ExperimentalChanceSpawnYellow),
        new("IsNewGame", Kind.Switch, p => p.IsNewGame ? 1 : 0),
    ];

    public static int IndexOf(string key)
    {
        for (int i = 0; i < Fields.Count; i++)
            if (Fields[i].Key == key) return i;
        return -1;
    }

    public static double[] Read(SaveInfo profile)
    {
        var values = new double[Fields.Count];
        for (int i = 0; i < values.Length; i++) values[i] = Fields[i].Get(profile);
        return values;
    }

    /// <summary>Whether a value read from a file fits its field (an integer, 0 or 1 for a switch, a finite float).</summary>
    public static bool Fits(Kind kind, double value) => kind switch
    {
        Kind.Whole => value == Math.Floor(value) && value >= int.MinValue && value <= int.MaxValue,
        Kind.Switch => value is 0 or 1,
        _ => double.IsFinite(value) && (double)(float)value == value,
    };

    /// <summary>
    /// Writes the values into the store under their keys, so the profile loads exactly them. Floats go in as text
    /// that reads back to the same float in the current culture, as the store reads them.
    /// </summary>
    public static void WriteToStore(double[] values)
    {
        for (int i = 0; i < Fields.Count && i < values.Length; i++)
        {
            var f = Fields[i];
            switch (f.Type)
            {
                case Kind.Whole: SaveSystem.SetInt(f.Key, (int)values[i]); break;
                case Kind.Switch: SaveSystem.SetBool(f.Key, values[i] != 0); break;
                default: SaveSystem.SetString(f.Key, ((float)values[i]).ToString("R", CultureInfo.CurrentCulture)); break;
            }
        }
    }
}
