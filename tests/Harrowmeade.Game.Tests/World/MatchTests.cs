/*
 * Plays matches and the menu backdrop through the real scenes, and checks who owns the generated
 * bases, how a match ends and what the profile holds afterwards. Each test makes its own MatchRig,
 * sets Seed or Designer, and only then calls Load or LoadMatch, because both hooks run during the
 * load. LoadMatch replaces Seed, so further profile values go through its more argument. Owners
 * and coins can be checked straight after loading, while results and scene changes need the host
 * to step. The game is read through static instances, which a restart may replace, so tests fetch
 * them again instead of keeping them.
 */
using System.Numerics;
using Harrowmeade.Platform;

namespace Harrowmeade.Game.Tests.World;

public class MatchTests
{
    /// <summary>
    /// Counts by object name over the whole engine, so it works in the menu as well, but it depends
    /// on the coin objects being called exactly "Coin".
    /// </summary>
    private static int Coins(MatchRig rig) => rig.Host.Engine.Objects.Count(o => o.Name == "Coin");

    [Fact]
    public void A_one_by_one_world_is_the_players_and_won_at_once_with_one_level_up()
    {
        // Red has the same weight as the player here, yet the single platform must go to Green: a
        // world without a player base could not be played.
        var rig = new MatchRig();
        rig.LoadMatch(worldSize: 1, player: 5, red: 5);
        Assert.Equal([Fractions.Green], rig.Owners);
        Assert.Equal(0, Coins(rig));
        Assert.True(rig.RunToResult(10));
        Assert.Equal("win", MatchObserver.Result());
        // A result stops game time, so anything that waits on the game clock stands still from
        // here on.
        Assert.Equal(0, Time.TimeScale);
        // Load seeds level 1 and the win adds one. The logged line below must occur exactly once,
        // so a win handled twice would fail as well.
        Assert.Equal(2, SaveInfo.instance!.LevelNumber);
        Assert.Single(rig.Log, l => l == "Player Win!");
        // The win window takes over the top list: the same object is moved under the window's
        // transform, not copied.
        Assert.Same(rig.Hud.WindowWin!.Transform, rig.Hud.TopPlayers!.Transform.Parent);

        // The raised level went to the store with the win.
        Assert.Equal(2, SaveSystem.GetInt("LevelNumber"));
    }

    [Fact]
    public void An_experimental_win_keeps_the_level_but_saves_the_profile()
    {
        var rig = new MatchRig();
        rig.Seed = p =>
        {
            // With this flag on, the match takes its size, weights and time scale from the
            // Experimental values; only the player has a weight, so the one platform is won at
            // once.
            p.IsExperimentalMode = true;
            p.ExperimentalWorldSize = 1;
            p.ExperimentalChanceSpawnPlayer = 1;
            p.ExperimentalTimeScale = 2;
            p.LevelNumber = 7;
        };
        // The file the seed wrote goes away, so only a save during the match can bring it back.
        string file = Path.Combine(rig.Device.PersistentDataPath, "Profile.bin");
        // Load saves the profile before the host builds the scene, and this hook runs during the
        // build. Deleting the file inside Seed would achieve nothing, since the save that follows
        // would write it again.
        rig.Designer = (parts, game) => File.Delete(file);
        rig.Load(1);
        Assert.True(rig.RunToResult(10));
        Assert.Equal("win", MatchObserver.Result());
        // A normal win would have made this 8.
        Assert.Equal(7, SaveInfo.instance!.LevelNumber);
        Assert.Equal(7, SaveSystem.GetInt("LevelNumber"));
        Assert.True(File.Exists(file));
    }

    [Fact]
    public void Custom_world_settings_ignore_the_profile_and_leave_the_mini_camera_as_placed()
    {
        var rig = new MatchRig();
        rig.Designer = (parts, game) =>
        {
            // The flag makes the generator use its own size and weights, so the profile's size 6
            // and Blue weight 5 must leave no trace: 2 * 2 = 4 bases and no Blue.
            var generator = parts.Get<GenerateWorld>();
            generator.SettingsIsCustom = true;
            generator.WorldSize = 2;
            generator.PlayerPlatformsChance = 1;
            generator.RedPlatformsChance = 1;
        };
        // The player's faction still comes from the profile. Seed runs after Load has set Green,
        // so Orange wins.
        rig.LoadMatch(worldSize: 6, player: 1, blue: 5, more: p => p.PlayerFractionNumber = (int)Fractions.Orange);
        Assert.Equal(4, rig.World.AllBaseCaptures.Count);
        Assert.Equal(Fractions.Orange, rig.World.PlayerFraction);
        Assert.DoesNotContain(Fractions.Blue, rig.Owners);
        // These are the placed size and position; a world sized from the custom settings must not
        // refit the camera.
        var mini = CameraControl.instance!.MiniCamera!;
        Assert.Equal(20f, mini.OrthographicSize);
        Assert.Equal(new Vector3(15, 20, 15), mini.Transform.Position);
    }

    [Fact]
    public void The_top_list_shows_five_colours_in_fixed_order_with_exact_markup()
    {
        // Rows keep their colour whatever the score: Green leads with its one base but stays
        // second. White has no row. The space after "Blue" belongs to the expected text.
        var rig = new MatchRig();
        rig.LoadMatch(worldSize: 1, player: 1);
        Assert.Equal("<#E91300>0 — Red</color>", rig.Hud.Top1!.Text);
        Assert.Equal("<#13E900>1 — Green</color>", rig.Hud.Top2!.Text);
        Assert.Equal("<#00A3E9>0 — Blue </color>", rig.Hud.Top3!.Text);
        Assert.Equal("<#FFF200>0 — Yellow</color>", rig.Hud.Top4!.Text);
        Assert.Equal("<#E9651A>0 — Orange</color>", rig.Hud.Top5!.Text);
    }

    [Fact]
    public void A_four_by_four_world_caps_the_player_at_eight_bases()
    {
        var rig = new MatchRig();
        // The cap is half the platforms, 4 * 4 / 2 = 8. The player's huge weight against 1 fills
        // the first eight places with Green, and only Red is left for the other eight.
        rig.LoadMatch(worldSize: 4, player: 100000, red: 1);
        var owners = rig.Owners.ToList();
        Assert.Equal(16, owners.Count);
        Assert.Equal(8, rig.Count(Fractions.Green));
        Assert.All(owners.Take(8), o => Assert.Equal(Fractions.Green, o));
        Assert.All(owners.Skip(8), o => Assert.Equal(Fractions.Red, o));
        // Reaching the cap sets the weight to zero and also takes Green out of the list of
        // chances; if either were left behind, later platforms could still turn Green.
        Assert.Equal(0, rig.Generator.PlayerPlatformsChance);
        Assert.DoesNotContain(Fractions.Green, rig.Generator.FractionsPlatformsChances);
    }

    [Fact]
    public void Without_the_cap_in_the_experimental_mode_the_player_may_own_more_and_no_coin_is_made()
    {
        var rig = new MatchRig();
        rig.Seed = p =>
        {
            p.IsExperimentalMode = true;
            p.ExperimentalWorldSize = 3;
            p.ExperimentalChanceSpawnPlayer = 100000;
            p.ExperimentalChanceSpawnRed = 1;
            p.ExperimentalProbalityOfEvents = 0.37f;
            p.ExperimentalTimeScale = 1;
        };
        rig.Load(1);
        // Integer division makes the usual cap 9 / 2 = 4, so at least five Green bases are needed
        // to show that it is off.
        Assert.True(rig.Count(Fractions.Green) > 3 * 3 / 2);
        // The profile's event probability must arrive unchanged as the chance of a big army.
        Assert.Equal(0.37f, rig.World.ChanceSpawnBigArmyThrongle);
        Assert.Equal(0, Coins(rig));
    }

    [Fact]
    public void A_player_weight_of_zero_leaves_the_player_only_the_last_platform()
    {
        var rig = new MatchRig();
        rig.LoadMatch(worldSize: 3, player: 0, red: 2, blue: 2, white: 1, green: 50);
        // With no weight of its own the player gets the last platform made, index 8 of 9, so every
        // match has a base to steer from.
        var mine = Assert.Single(rig.World.AllBaseCaptures, b => b.BaseFraction == Fractions.Green);
        Assert.Same(rig.World.AllBaseCaptures[^1], mine);
        // The far corner of the three by three field: index 2 on both axes, with platforms ten
        // units apart.
        Assert.Equal(new Vector3(20, 0, 20), mine.PlatformBase!.Transform.Position);
        // The profile's own weight for Green (50) was replaced by the player's.
        Assert.Same(mine, rig.World.PlayerBaseCapture);
        Assert.True(mine.Throngle!.IsPlayerControlBall);
    }

    [Fact]
    public void Coins_are_scattered_over_the_field_from_half_to_one_and_a_half_times_half_the_platforms()
    {
        var rig = new MatchRig();
        rig.LoadMatch(worldSize: 4, player: 1, red: 1);
        var coins = rig.Host.Engine.Objects.Where(o => o.Name == "Coin").ToList();
        // For 16 platforms the bounds are 16 / 2 = 8 and 1.5 * 8 = 12.
        Assert.InRange(coins.Count, 8, 12);
        // Mirrors the generator's scatter area, so a change to the platform size or to the margins
        // there has to be repeated here.
        float extent = (4 - 0.75f) * (BattleTuning.PlatformsSize - 0.25f);
        Assert.All(coins, c =>
        {
            Assert.Equal(1.5f, c.Transform.Position.Y);
            Assert.InRange(c.Transform.Position.X, 0, extent);
            Assert.InRange(c.Transform.Position.Z, 0, extent);
        });
    }

    [Fact]
    public void A_white_player_is_logged_and_the_generation_goes_on()
    {
        var rig = new MatchRig();
        // Sets the faction on the controller itself during the build, before any creation step can
        // read it.
        rig.Designer = (parts, game) => parts.Get<WorldController>().PlayerFraction = Fractions.White;
        rig.LoadMatch(worldSize: 2, player: 7, red: 1, more: p => p.PlayerFractionNumber = 6);
        Assert.Equal(Fractions.White, rig.World.PlayerFraction);
        // The error is only logged. The four bases and the platform objects below show that it
        // does not cut the generation short.
        Assert.Contains("ERROR (Player can not be white fraction)", rig.Log);
        Assert.Equal(4, rig.World.AllBaseCaptures.Count);
        Assert.Contains(rig.Host.Engine.Objects, o => o.GetComponent<Platform>() is not null);
    }

    [Fact]
    public void Every_weight_zero_gives_neutral_bases_and_the_player_the_last_one()
    {
        var rig = new MatchRig();
        rig.LoadMatch(worldSize: 2, player: 0);
        // With no weights there is nothing to draw from, so platforms fall back to White; the last
        // is still handed to the player.
        Assert.Equal([Fractions.White, Fractions.White, Fractions.White, Fractions.Green], rig.Owners);
    }

    [Fact]
    public void Losing_the_last_base_opens_the_defeat_window()
    {
        var rig = new MatchRig();
        // The player holds one Green base against three Red ones and nobody steers it, so it is
        // bound to fall.
        rig.LoadMatch(worldSize: 2, player: 0, red: 1);
        Assert.Equal(3, rig.Count(Fractions.Red));
        // The 60 * 60 * 4 = 14400 frames are a cap, not a running time: the run ends as soon as a
        // result window opens.
        Assert.True(rig.RunToResult(60 * 60 * 4));
        Assert.Equal("defeat", MatchObserver.Result());
        Assert.Equal(0, Time.TimeScale);
        Assert.Contains("NOT PLAYER BASES", rig.Log);
        // The controller must let go of the lost base, and a defeat leaves the level at the seeded
        // 1.
        Assert.Null(rig.World.PlayerBaseCapture);
        Assert.Equal(1, SaveInfo.instance!.LevelNumber);
    }

    [Fact]
    public void The_menu_backdrop_has_no_coins_and_no_steered_army_and_restarts_when_one_faction_owns_it()
    {
        var rig = new MatchRig();
        // One platform means one owner from the start, which is the condition for a restart. The
        // hook runs on each build, so the rebuilt menu is decided at once too, and the count below
        // is a minimum.
        rig.Designer = (parts, game) => { if (!game) parts.Get<GenerateWorld>().WorldSize = 1; };
        rig.Load(0);
        Assert.False(rig.Generator.IsGame);
        Assert.Single(rig.World.AllBaseCaptures);
        Assert.Null(rig.World.PlayerBaseCapture);
        Assert.False(rig.World.AllBaseCaptures[0].Throngle!.IsPlayerControlBall);
        Assert.Equal(0, Coins(rig));
        Assert.Equal(1, rig.MenuBuilds);
        // A decided backdrop reloads the menu scene instead of opening a result window, so no win
        // is logged.
        rig.Host.RunFrames(3);
        Assert.True(rig.MenuBuilds >= 2);
        Assert.Equal(0, rig.Host.Engine.ActiveSceneIndex);
        Assert.DoesNotContain("Player Win!", rig.Log);
    }

    [Fact]
    public void The_menu_keeps_its_own_world_settings_and_the_players_faction_from_the_profile()
    {
        var rig = new MatchRig();
        // Size 9 in the profile is there to be ignored, while Blue must be taken over.
        rig.Seed = p => { p.PlayerFractionNumber = (int)Fractions.Blue; p.WorldSizeNumber = 9; };
        rig.Load(0);
        Assert.Equal(MenuScene.WorldSize, rig.Generator.WorldSize);
        Assert.Equal(MenuScene.WorldSize * MenuScene.WorldSize, rig.World.AllBaseCaptures.Count);
        Assert.Equal(Fractions.Blue, rig.World.PlayerFraction);
        Assert.True(rig.Count(Fractions.Blue) >= 1);
        Assert.True(SceneController.instance!.IsGameStart);
    }

    [Fact]
    public void The_start_button_computes_the_level_settings_and_opens_the_game_scene()
    {
        var rig = new MatchRig();
        rig.Seed = p => p.LevelNumber = 5;
        rig.Load(0);
        // The button only asks for the game scene; the step after it carries out the change. The
        // size of 5 comes from the level, as the seed sets none.
        GameEntry.StartMatch();
        rig.Host.Step();
        Assert.Equal(1, rig.Host.Engine.ActiveSceneIndex);
        Assert.Equal(5, rig.Generator.WorldSize);
        Assert.Equal(25, rig.World.AllBaseCaptures.Count);
        // Level 5 is a boss duel: the player's colour and one other, no White.
        var colours = rig.Owners.Distinct().ToList();
        Assert.Equal(2, colours.Count);
        Assert.Contains(Fractions.Green, colours);
        Assert.DoesNotContain(Fractions.White, colours);
        var summary = GameEntry.Summary().ToDictionary(kv => kv.Key, kv => kv.Value);
        Assert.Equal("5", summary["level"]);
        Assert.Equal("5", summary["world_size"]);
        Assert.Equal("25", summary["bases"]);
        Assert.Equal("running", summary["result"]);
        Assert.Equal("none", summary["winner"]);
    }
    [Theory]
    // experimental, world size expected on the replay
    [InlineData(false, 5)]
    [InlineData(true, 1)]
    public void Replay_after_a_win_plays_the_raised_levels_own_world(bool experimental, int replaySize)
    {
        var rig = new MatchRig();
        // Level 4 on a one-platform world of the player's: won at once, and the win raises the level to 5, a boss level.
        rig.LoadMatch(worldSize: 1, player: 5, red: 5, more: p =>
        {
            p.LevelNumber = 4;
            p.IsExperimentalMode = experimental;
            p.ExperimentalWorldSize = 1;
            p.ExperimentalChanceSpawnPlayer = 1;
        });
        Assert.True(rig.RunToResult(10));
        Assert.Equal("win", MatchObserver.Result());
        // An experimental win does not raise the level, so the replay is of level 4 again and uses
        // the experimental size 1.
        int level = experimental ? 4 : 5;
        Assert.Equal(level, SaveInfo.instance!.LevelNumber);

        rig.Flow.Restart();
        rig.Host.Step();
        Assert.Equal(2, rig.GameBuilds);
        Assert.Equal(level, MatchObserver.instance!.Level);
        // The seeded size was 1; getting 5 shows that the win also computed the settings of the
        // new level.
        Assert.Equal(replaySize, rig.Generator.WorldSize);
        if (experimental) return;
        // The boss duel: the player's colour and one other, no White.
        var colours = rig.Owners.Distinct().ToList();
        Assert.Equal(2, colours.Count);
        Assert.DoesNotContain(Fractions.White, colours);

        // Replaying a level that was not won keeps its world settings.
        int size = SaveInfo.instance!.WorldSizeNumber;
        SaveInfo.instance.WorldSizeNumber = 3;
        rig.Flow.Restart();
        rig.Host.Step();
        Assert.Equal(3, rig.Generator.WorldSize);
        Assert.NotEqual(3, size);
    }

    [Fact]
    public void Replay_keeps_the_coins_picked_up_during_the_match()
    {
        var rig = new MatchRig();
        rig.LoadMatch(worldSize: 2, player: 1, red: 1);
        // Changes the live profile with no save call, so the restart itself has to carry the
        // values over. The instance is fetched again afterwards.
        SaveInfo.instance!.CoinsPlayerNumber += 3;
        SaveInfo.instance.IsMusicsPlay = false;
        rig.Flow.Restart();
        rig.Host.Step();
        Assert.Equal(3, SaveInfo.instance!.CoinsPlayerNumber);
        Assert.False(SaveInfo.instance.IsMusicsPlay);
    }
    [Theory]
    [InlineData(1)]
    [InlineData(0)]   // the menu's backdrop world
    public void In_the_real_scenes_every_ball_inside_the_visibility_volume_is_drawn_from_its_first_second(int scene)
    {
        var rig = new MatchRig();
        if (scene == 1) rig.LoadMatch(worldSize: 3, player: 1, red: 1, blue: 1, orange: 1);
        else rig.Load(0);
        // The visibility volume is the sphere collider on the object with the camera tag; Single
        // fails if there is none or more than one.
        var volume = rig.Host.Engine.Objects.Where(o => o.CompareTag(Ball.MainCameraTag))
            .Select(o => o.GetComponent<SphereCollider>()).OfType<SphereCollider>().Single();
        // Frame at which each ball was first seen in play. Balls are pooled, so an entry is
        // dropped when its ball goes inactive and a reused ball starts a new age.
        var born = new Dictionary<Ball, int>();
        int checkedBalls = 0;
        for (int frame = 1; frame <= 60 * 10; frame++)
        {
            rig.Host.Step();
            // Read again after each step, because the volume can move and change size.
            float radius = volume.Radius * volume.Transform.LossyScale.X;
            var centre = volume.Transform.Position;
            foreach (var pooled in ObjectPooler.instance!.pooledObjects.Concat(ObjectPooler.instance.BigBallPooledObjects))
            {
                var ball = pooled.GetComponent<Ball>()!;
                if (!pooled.ActiveInHierarchy) { born.Remove(ball); continue; }
                born.TryAdd(ball, frame);
                // A margin for the ball's own size and the volume shrinking by a step.
                if (frame - born[ball] < 2 || Vector3.Distance(ball.Transform.Position, centre) > radius - 3) continue;
                checkedBalls++;
                Assert.True(ball.IsVisible && ball.MeshRenderer!.Enabled, $"frame {frame}: a ball in play since frame {born[ball]} is inside the volume but not drawn");
            }
        }
        // Guards against an empty pass, in which no ball ever came inside the volume.
        Assert.True(checkedBalls > 500, $"only {checkedBalls} checks");
    }
}
