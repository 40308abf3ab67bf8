using System.Globalization;
using System.Numerics;

namespace Harrowmeade.Game.Tests.Battle;

/// <summary>
/// Which ball of an army carries the sensing box: after every removal the first ball's is on and every other
/// ball's off, whatever was appended, reversed or swapped in since; balls appended from outside keep their box
/// as it was until that removal.
/// </summary>
public sealed class SensingBoxTests
{
    // Script words:
    //   sN  the army spawns N balls          a+ / a-  a ball appended from outside with its box on / off
    //   v   the list reversed (hand-over)    rN / r$  the ball at index N / the last ball dies
    //   x   a dead ball is hit again         w / W    the list swapped for a copy (a plain list / an army's
    //                                                 list) with its third ball's box switched on
    //   k   another army adopts the list and its first ball dies there
    [Theory]
    [InlineData("s6 r0 r0 r2 r$ r1")]
    [InlineData("s4 a+ r1")]
    [InlineData("s4 a+ a+ s2 r0 r$")]
    [InlineData("s5 r0 a+ s3 v r2")]
    [InlineData("s5 r0 a+ v s2 a+ a- v r4 r0")]
    [InlineData("s3 r0 v r1 v r0")]
    [InlineData("s3 r0 x x")]
    [InlineData("s4 r0 w r1 a+ r0")]
    [InlineData("s4 r0 W a+ r1 a+ v r0")]
    [InlineData("r0 a+ a- a+ r1")]
    [InlineData("s6 r0 k r0 s2 r$")]
    [InlineData("s6 r3 a+ s1 v k a+ s2 v r5")]
    public void After_every_removal_only_the_first_ball_senses(string script)
    {
        var rig = new Rig();
        foreach (var word in script.Split(' ')) rig.Do(word);
    }

    [Fact]
    public void A_long_mixed_sequence_keeps_the_rule()
    {
        var random = new Random(77);
        string[] words = ["s1", "s1", "s3", "a+", "a-", "v", "r0", "r0", "r$", "rm", "rm", "x", "W", "k"];
        var rig = new Rig(pool: 400);
        for (int i = 0; i < 600; i++)
        {
            var word = words[random.Next(words.Length)];
            if (word == "rm") word = "r" + random.Next(Math.Max(1, rig.Army.ListThrongle.Count)).ToString(CultureInfo.InvariantCulture);
            rig.Do(word);
        }
    }

    private sealed class Rig
    {
        private readonly BattleWorld w;
        // Balls appended from outside since the last removal, with the box each came with.
        private readonly Dictionary<Ball, bool> appended = new();
        private readonly List<Ball> dead = new();

        public Throngle Army { get; private set; }

        public Rig(int pool = 80)
        {
            w = BattleWorld.Create(new BattleWorld.Options { BallPool = pool });
            w.Generate(2, (i, j) => i == 0 && j == 0 ? Fractions.Red : Fractions.Orange);
            w.Steps(1);
            w.FreezeArmies();
            Army = w.ArmyAt(0);
        }

        private List<Ball> Balls => Army.ListThrongle;

        public void Do(string word)
        {
            switch (word[0])
            {
                case 's':
                    for (int n = int.Parse(word[1..], CultureInfo.InvariantCulture); n > 0; n--)
                    {
                        Army.SpawnBall();
                        Assert.Equal(Balls.Count == 1, Balls[^1].BoxCollider!.Enabled);
                    }
                    break;
                case 'a':
                    var ball = w.PlaceBall(Army, new Vector3(2, 0.5f, 2));
                    if (word[1] == '+') ball.OnBoxCollider();
                    else ball.OffBoxCollider();
                    appended[ball] = word[1] == '+';
                    break;
                case 'v':
                    Balls.Reverse();
                    break;
                case 'r':
                    if (Balls.Count == 0) return;
                    Remove(Army, Balls[word[1] == '$' ? Balls.Count - 1 : Math.Min(int.Parse(word[1..], CultureInfo.InvariantCulture), Balls.Count - 1)]);
                    break;
                case 'x':
                    if (dead.Count > 0) Remove(Army, dead[^1]);
                    break;
                case 'w' or 'W':
                    var copy = word[0] == 'w' ? new List<Ball>() : new BallList();
                    copy.AddRange(Balls);
                    if (copy.Count > 2)
                    {
                        copy[2].OnBoxCollider();
                        if (appended.ContainsKey(copy[2])) appended[copy[2]] = true;
                    }
                    Army.ListThrongle = copy;
                    break;
                case 'k':
                    // The adopted list keeps its balls, whose own army is still the one that held it before.
                    var other = w.ArmyAt(1);
                    other.ListThrongle = Balls;
                    if (Balls.Count > 0) Remove(other, Balls[0]);
                    break;
            }
            // Until the next removal, balls from outside keep the box they came with.
            foreach (var (outsider, on) in appended) Assert.Equal(on, outsider.BoxCollider!.Enabled);
        }

        private void Remove(Throngle army, Ball ball)
        {
            army.RemoveBall(ball);
            if (!dead.Contains(ball)) dead.Add(ball);
            appended.Clear();
            var states = army.ListThrongle.Select(b => b.BoxCollider!.Enabled).ToArray();
            Assert.Equal(states.Select((_, i) => i == 0), states);
            Assert.DoesNotContain(ball, army.ListThrongle);
        }
    }
}
