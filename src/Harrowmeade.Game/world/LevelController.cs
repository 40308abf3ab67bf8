/*
 * Derives the next world's settings from the profile's level number and writes them back to that
 * profile. SetSettingsLevelGeneration sets the size and the player's weight, leaves the other
 * weights to SetCommonLevel or SetBossLevelFraction, then saves once. Those two don't save by
 * themselves, and the boss path reads the player's weight through GetChanceBoss, so that weight
 * must be written first.
 */
using Harrowmeade.Platform;

namespace Harrowmeade.Game;

/// <summary>
/// Turns the level number into the next world: its size and one spawn weight per faction, stored in the profile.
/// Levels come in stages of five; the fifth is a boss duel.
/// </summary>
public sealed class LevelController : Component, IOnCreate
{
    public static LevelController? instance;

    /// <summary>The level just before the current stage (0 for levels 1-5, 5 for 6-10, -5 at level 0).</summary>
    public int StageLevels;

    public int StartPlayerFractionChanceSpawn;
    public int MinPlayerFractionChanceSpawn;
    public int MinEnemiesFractionChanceSpawn;

    private static readonly Fractions[] AllFractions = Enum.GetValues<Fractions>();

    public void OnCreate() => instance = StaticState.Publish(this, static () => instance = null);

    public void GetStage()
    {
        int level = SaveInfo.instance?.LevelNumber ?? 0;
        // Integer division drops the remainder: level 5 gives 0, level 6 gives 5. Level 0 needs
        // its own case, because -1 / 5 truncates to 0 and would pass for the first stage.
        StageLevels = level >= 1 ? (level - 1) / 5 * 5 : -5;
    }

    public void SetSettingsLevelGeneration()
    {
        var profile = SaveInfo.instance;
        if (profile is null) return;
        int level = profile.LevelNumber;

        profile.WorldSizeNumber = level / 5 + 4;
        // Drops by one per level down to the floor: from 50 with a minimum of 20, level 10 gives
        // 40 and level 30 onwards 20.
        profile.PlayerFractionChanceSpawnNumber = Math.Max(StartPlayerFractionChanceSpawn - level, MinPlayerFractionChanceSpawn);
        if (profile.WorldSizeNumber >= 5)
        {
            // From level 5 this replaces the size above. A larger enemy weight slows the growth,
            // and zero must not reach the division. With weight 10, level 40 gives 40 / 20 = 2, so
            // size 7.
            int growth = MinEnemiesFractionChanceSpawn == 0 ? 0 : level / (2 * MinEnemiesFractionChanceSpawn);
            profile.WorldSizeNumber = Math.Min(growth + 5, 10);
        }

        if (level % 5 != 0) SetCommonLevel();
        else SetBossLevelFraction();

        profile.SaveAllDatas();
    }

    public void SetCommonLevel()
    {
        var profile = SaveInfo.instance;
        if (profile is null) return;
        profile.RedFractionChanceSpawnNumber = MinEnemiesFractionChanceSpawn;
        profile.GreenFractionChanceSpawnNumber = MinEnemiesFractionChanceSpawn;
        profile.OrangeFractionChanceSpawnNumber = MinEnemiesFractionChanceSpawn;
        profile.YellowFractionChanceSpawnNumber = MinEnemiesFractionChanceSpawn;
        profile.BlueFractionChanceSpawnNumber = MinEnemiesFractionChanceSpawn;
        profile.WhiteFractionChanceSpawnNumber = MinEnemiesFractionChanceSpawn / 2;
    }

    public void SetBossLevelFraction()
    {
        var profile = SaveInfo.instance;
        if (profile is null) return;
        // The switch below sets a single weight, so values left from an earlier level must be
        // cleared first.
        profile.RedFractionChanceSpawnNumber = 0;
        profile.GreenFractionChanceSpawnNumber = 0;
        profile.WhiteFractionChanceSpawnNumber = 0;
        profile.OrangeFractionChanceSpawnNumber = 0;
        profile.YellowFractionChanceSpawnNumber = 0;
        profile.BlueFractionChanceSpawnNumber = 0;

        // A generator of its own for this one draw, seeded from the shared one so that seeded runs repeat.
        var random = new Random(GameRandom.Range(int.MinValue, int.MaxValue));
        Fractions boss;
        do
        {
            // Redraws until the faction is neither the player's, NoBody nor White, so White stays
            // at 0 on boss levels.
            boss = AllFractions[random.Next(AllFractions.Length)];
        }
        while ((int)boss == profile.PlayerFractionNumber || boss == Fractions.NoBody || boss == Fractions.White);

        int chance = GetChanceBoss();
        switch (boss)
        {
            case Fractions.Red: profile.RedFractionChanceSpawnNumber = chance; break;
            case Fractions.Green: profile.GreenFractionChanceSpawnNumber = chance; break;
            case Fractions.Orange: profile.OrangeFractionChanceSpawnNumber = chance; break;
            case Fractions.Yellow: profile.YellowFractionChanceSpawnNumber = chance; break;
            case Fractions.Blue: profile.BlueFractionChanceSpawnNumber = chance; break;
        }
    }

    public int GetChanceBoss()
    {
        var profile = SaveInfo.instance;
        if (profile is null) return 0;
        // The boss outweighs the player by one per five levels: 40 at level 10 gives 42.
        return profile.PlayerFractionChanceSpawnNumber + profile.LevelNumber / 5;
    }
}
