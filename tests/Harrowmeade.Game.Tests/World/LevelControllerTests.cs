/*
 * Checks how LevelController turns a level number into a world size and spawn weights in the
 * profile. Rig puts a SaveInfo and a LevelController on one object without a scene; the tests call
 * the controller's methods directly and read the results back from the profile. Levels divisible
 * by five are boss levels, where a single enemy faction gets a weight; on other levels all five
 * share the minimum.
 */
using Harrowmeade.Platform;

namespace Harrowmeade.Game.Tests.World;

public class LevelControllerTests
{
    private static (SaveInfo Profile, LevelController Levels) Rig(int level, int minEnemies, int playerFraction = 2)
    {
        DebugLog.EchoToConsole = false;
        // The engine is kept in no variable: constructing it is what matters, and it has to come
        // before the objects made below.
        _ = new Engine(new SceneRegistry());
        var go = new GameObject("Levels");
        var profile = go.AddComponent<SaveInfo>();
        profile.LevelNumber = level;
        profile.PlayerFractionNumber = playerFraction;
        var levels = go.AddComponent<LevelController>();
        levels.StartPlayerFractionChanceSpawn = 10;
        levels.MinPlayerFractionChanceSpawn = 3;
        levels.MinEnemiesFractionChanceSpawn = minEnemies;
        return (profile, levels);
    }

    /// <summary>
    /// The player's weight is 10 minus the level, but at least 3: level 4 gives 6, level 10 gives
    /// 3. The stage is the multiple of five below the level, so level 5 is still in stage 0, level
    /// 6 starts stage 5, and level 0 gives -5. World size stops at 10 in the rows for levels 30, 60
    /// and 61.
    /// </summary>
    [Theory]
    // level, min enemies, stage, world size, boss, player weight, white weight on common levels
    [InlineData(0, 3, -5, 4, true, 10, 0)]
    [InlineData(1, 3, 0, 4, false, 9, 1)]
    [InlineData(4, 3, 0, 4, false, 6, 1)]
    [InlineData(5, 3, 0, 5, true, 5, 0)]
    [InlineData(6, 3, 5, 6, false, 4, 1)]
    [InlineData(10, 3, 5, 6, true, 3, 0)]
    [InlineData(30, 3, 25, 10, true, 3, 0)]
    [InlineData(60, 3, 55, 10, true, 3, 0)]
    [InlineData(61, 3, 60, 10, false, 3, 1)]
    [InlineData(5, 2, 0, 6, true, 5, 0)]
    [InlineData(9, 2, 5, 7, false, 3, 1)]
    [InlineData(7, 5, 5, 5, false, 3, 2)]
    [InlineData(21, 5, 20, 7, false, 3, 2)]
    [InlineData(5, 0, 0, 5, true, 5, 0)]
    [InlineData(12, 0, 10, 5, false, 3, 0)]
    public void Stage_world_size_and_weights_follow_the_level(int level, int minEnemies, int stage, int size, bool boss, int player, int white)
    {
        var (profile, levels) = Rig(level, minEnemies);
        levels.GetStage();
        Assert.Equal(stage, levels.StageLevels);
        levels.SetSettingsLevelGeneration();
        Assert.Equal(size, profile.WorldSizeNumber);
        Assert.Equal(player, profile.PlayerFractionChanceSpawnNumber);
        Assert.Equal(white, profile.WhiteFractionChanceSpawnNumber);
        int[] enemies = [profile.RedFractionChanceSpawnNumber, profile.GreenFractionChanceSpawnNumber, profile.OrangeFractionChanceSpawnNumber,
            profile.YellowFractionChanceSpawnNumber, profile.BlueFractionChanceSpawnNumber];
        if (boss)
        {
            Assert.Single(enemies, w => w != 0);
            // The boss weighs as much as the player plus one for every full five levels: at level
            // 30 that is 3 + 6 = 9. As the other weights are zero, the maximum is the boss's
            // weight.
            Assert.Equal(player + level / 5, enemies.Max());
        }
        else
        {
            Assert.All(enemies, w => Assert.Equal(minEnemies, w));
        }
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    [InlineData(5)]
    public void The_boss_is_never_the_players_faction_and_every_other_one_comes_up(int playerFraction)
    {
        var (profile, levels) = Rig(15, 3, playerFraction);
        var bosses = new HashSet<Fractions>();
        // The boss is picked at random, so many draws are needed. With an even choice among four,
        // the chance that a given faction is missing after 200 draws is 0.75 to the power 200,
        // practically nil.
        for (int i = 0; i < 200; i++)
        {
            levels.SetBossLevelFraction();
            Assert.Equal(0, profile.WhiteFractionChanceSpawnNumber);
            var weights = new Dictionary<Fractions, int>
            {
                [Fractions.Red] = profile.RedFractionChanceSpawnNumber,
                [Fractions.Green] = profile.GreenFractionChanceSpawnNumber,
                [Fractions.Orange] = profile.OrangeFractionChanceSpawnNumber,
                [Fractions.Yellow] = profile.YellowFractionChanceSpawnNumber,
                [Fractions.Blue] = profile.BlueFractionChanceSpawnNumber,
            };
            var boss = Assert.Single(weights, kv => kv.Value != 0).Key;
            Assert.NotEqual((Fractions)playerFraction, boss);
            bosses.Add(boss);
        }
        Assert.Equal(4, bosses.Count);
    }
}
