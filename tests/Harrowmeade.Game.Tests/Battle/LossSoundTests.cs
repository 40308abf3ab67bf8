using System.Numerics;

namespace Harrowmeade.Game.Tests.Battle;

/// <summary>
/// Every way a match is lost sounds the defeat once, and the losses short of it sound their own stings: a base
/// taken, the steered army handed to another base. The menu's backdrop still answers its end with the fail sound.
/// </summary>
public sealed class LossSoundTests
{
    private static BattleWorld Field(Fractions player, bool isGame, params Fractions[] owners)
    {
        var w = BattleWorld.Create(new BattleWorld.Options { PlayerFraction = player, IsGame = isGame });
        int size = (int)Math.Sqrt(owners.Length);
        w.Generate(size, (i, j) => owners[i * size + j]);
        return w;
    }

    private static void Steer(BattleWorld w, int index)
    {
        w.World.PlayerBaseCapture = w.Base(index);
        w.ArmyAt(index).IsPlayerControlBall = true;
        w.PlaceBall(w.ArmyAt(index), new Vector3(1, 0.5f, 1));
    }

    public static TheoryData<string> Defeats() => ["another faction takes every base", "the last base falls under the steered army", "no base of the player's when the match starts"];

    [Theory]
    [MemberData(nameof(Defeats))]
    public void Every_road_to_the_defeat_window_sounds_the_defeat_once(string road)
    {
        BattleWorld w;
        switch (road)
        {
            case "another faction takes every base":
                w = Field(Fractions.Blue, true, Fractions.Blue, Fractions.Red, Fractions.Red, Fractions.Red);
                w.Base(0).CapturedBase(Fractions.Red);
                w.World.GetRandomListBasesFraction(Fractions.Red);
                break;
            case "the last base falls under the steered army":
                w = Field(Fractions.Blue, true, Fractions.Blue, Fractions.Red, Fractions.Red, Fractions.Red);
                Steer(w, 0);
                // A few balls more: the hand-over announces the defeat once for each of them.
                w.PlaceBall(w.ArmyAt(0), new Vector3(2, 0.5f, 1));
                w.Base(0).CapturedBase(Fractions.Red);
                break;
            default:
                w = Field(Fractions.Blue, true, Fractions.Red, Fractions.Red, Fractions.Red, Fractions.Red);
                GenerateWorld.instance!.DeterminateRandomPlayerBase();
                break;
        }
        w.Steps(1);
        Assert.True(HudController.instance!.WindowDefeat!.ActiveSelf);
        Assert.Equal(1, w.Sounds.Count(s => s == SoundNames.Defeat));
        Assert.DoesNotContain("Fail", w.Sounds);
        Assert.DoesNotContain(SoundNames.BaseLost, w.Sounds);
    }

    [Fact]
    public void A_base_lost_short_of_the_last_sounds_its_sting_and_a_handed_over_army_its_own()
    {
        var w = Field(Fractions.Blue, true, Fractions.Blue, Fractions.Blue, Fractions.Blue, Fractions.Red);
        Steer(w, 0);
        w.Base(1).CapturedBase(Fractions.Red);
        Assert.Equal([SoundNames.BaseLost], w.Sounds);
        // Stings that fall together give way to one another; this one comes a moment later.
        w.FreezeArmies();
        w.Host.RunFrames(30);
        w.Base(0).CapturedBase(Fractions.Red);
        Assert.Equal([SoundNames.BaseLost, SoundNames.ArmyHandedOver], w.Sounds);
        Assert.False(HudController.instance!.WindowDefeat!.ActiveSelf);
    }

    [Fact]
    public void The_menu_backdrop_ends_with_the_fail_sound_and_no_defeat()
    {
        var w = Field(Fractions.Blue, false, Fractions.Red, Fractions.Red, Fractions.Red, Fractions.Green);
        w.Base(3).CapturedBase(Fractions.Red);
        w.World.GetRandomListBasesFraction(Fractions.Red);
        Assert.Contains("Fail", w.Sounds);
        Assert.DoesNotContain(SoundNames.Defeat, w.Sounds);
    }
}
