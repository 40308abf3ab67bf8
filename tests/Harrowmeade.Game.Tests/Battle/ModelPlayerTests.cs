using System.Numerics;
using Harrowmeade.Platform;

namespace Harrowmeade.Game.Tests.Battle;

/// <summary>The steered army in autoplay: the computer's choices, and a coin taken when it lies near the way.</summary>
public sealed class ModelPlayerTests
{
    [Theory]
    // coin's distance beside the way to the target, its distance along it, a fight on -> heads for the coin
    [InlineData(3f, 7f, false, true)]
    [InlineData(4.5f, 2f, false, true)]
    [InlineData(8f, 7f, false, false)]
    // behind the army: not on its way
    [InlineData(1f, -6f, false, false)]
    [InlineData(3f, 7f, true, false)]
    public void The_steered_army_detours_for_a_coin_near_its_way_when_no_fight_is_on(float beside, float along, bool fight, bool detours)
    {
        var w = BattleWorld.Create();
        w.Generate(2, (i, j) => i == 0 && j == 0 ? Fractions.Yellow : Fractions.Blue);
        w.Steps(1);
        w.FreezeArmies();
        var army = w.ArmyAt(0);
        army.IsPlayerControlBall = true;
        army.BallsCountForAttackBase = 2;
        var home = army.BaseCapturedCrowd!.Transform.Position;
        while (army.ListThrongle.Count < 3) w.PlaceBall(army, home + new Vector3(army.ListThrongle.Count, 0.5f, 0));
        var target = w.Base(3);
        army.TargetBase = target;
        var first = army.ListThrongle[0];
        army.FirstBallPos = first.Transform.Position;
        if (fight) first.EnemyBall = w.ArmyAt(1).ListThrongle[0];

        var from = new Vector2(army.FirstBallPos.X, army.FirstBallPos.Z);
        var to = new Vector2(target.Transform.Position.X, target.Transform.Position.Z);
        var ahead = Vector2.Normalize(to - from);
        var side = new Vector2(-ahead.Y, ahead.X);
        var c = from + ahead * along + side * beside;
        var coin = GameObject.Instantiate(BattleTemplates.CoinPickup, new Vector3(c.X, 1.5f, c.Y), Quaternion.Identity);
        GenerateWorld.instance!.Coins.Add(coin);

        army.ModelPlayerStep();

        var v = first.RigidBody!.Velocity;
        var heading = Vector2.Normalize(new Vector2(v.X, v.Z));
        var toCoin = Vector2.Normalize(c - from);
        if (detours) Assert.True(Vector2.Dot(heading, toCoin) > 0.99f, $"heads {heading}, the coin lies toward {toCoin}");
        else Assert.True(Vector2.Dot(heading, toCoin) < 0.99f && Vector2.Dot(heading, ahead) > 0.9f, $"heads {heading}, the target lies toward {ahead}");
    }
}
