/*
 * Loads small seeded matches without a window and reads back what the player would see: HUD text,
 * faction symbols, minimap marks and the under-attack alert. Most tests start from Match, which
 * runs a few frames and leaves ColorsFraction, CameraControl and UnderAttackAlert reachable
 * through their static instance fields, so those are read after it. An attack is staged by Invade
 * and undone by Retreat, which change a base's ball counts directly; the next Step lets the alert
 * and the overlay react. Overlay marks are compared with positions projected through the match's
 * own cameras. The second class checks the spacing of arrows as plain geometry and loads no match.
 */
using System.Numerics;
using Harrowmeade.Platform;
using Harrowmeade.Platform.Widgets;

namespace Harrowmeade.Game.Tests.World;

/// <summary>Who the player is on the HUD, the factions' symbols wherever a faction is shown, and the under-attack alert.</summary>
public class FactionDisplayTests
{
    /// <summary>
    /// The expected count of 6 in the distinctness test depends on this list, so a new faction
    /// needs both changed.
    /// </summary>
    private static readonly Fractions[] Six = [Fractions.Red, Fractions.Green, Fractions.Orange, Fractions.Yellow, Fractions.Blue, Fractions.White];

    /// <summary>
    /// Builds the shared match with a fixed seed and all six factions given a share of the field.
    /// The more callback runs last on the profile, so a test can override the player and level set
    /// just before it.
    /// </summary>
    private static MatchRig Match(int player = (int)Fractions.Green, int level = 1, Action<SaveInfo>? more = null)
    {
        var rig = new MatchRig(seed: 7);
        rig.LoadMatch(worldSize: 4, player: 2, red: 1, blue: 1, orange: 1, yellow: 1, white: 1, more: p =>
        {
            p.PlayerFractionNumber = player;
            p.LevelNumber = level;
            more?.Invoke(p);
        });
        // A few frames pass so that the HUD and the singletons have updated before a test reads
        // them.
        rig.Host.RunFrames(3);
        return rig;
    }

    /// <summary>
    /// Label text can carry rich-text markup; stripping it lets the tests compare only the words
    /// the player reads.
    /// </summary>
    private static string Plain(Label l) => RichText.Strip(l.Text);

    /// <summary>
    /// Boss levels are the multiples of five. Level 7 counts up to 10, which gives 3 levels; level
    /// 4 is one short and gets its own wording, and levels 5, 10 and 15 are boss levels themselves.
    /// The Russian rows also cover the plural form used after 2.
    /// </summary>
    [Theory]
    [InlineData("English", 1, "Level 1 · Boss in 4 levels")]
    [InlineData("English", 4, "Level 4 · Boss next level")]
    [InlineData("English", 5, "Level 5 · Boss level")]
    [InlineData("English", 7, "Level 7 · Boss in 3 levels")]
    [InlineData("English", 10, "Level 10 · Boss level")]
    [InlineData("Russian", 3, "Уровень 3 · Босс через 2 уровня")]
    [InlineData("Russian", 9, "Уровень 9 · Босс на следующем уровне")]
    [InlineData("Russian", 15, "Уровень 15 · Уровень босса")]
    public void The_hud_names_the_level_and_how_far_the_boss_is(string language, int level, string expected)
    {
        var rig = new MatchRig(seed: 7);
        // The language is set before the match loads, which is why this test builds its own rig
        // instead of calling Match.
        rig.Device.SystemLanguage = language;
        rig.LoadMatch(worldSize: 2, player: 1, red: 1, more: p => p.LevelNumber = level);
        rig.Host.RunFrames(2);
        // Single also fails the test if the scene holds no PlayerInfo or more than one.
        var info = rig.Host.Engine.Objects.Select(o => o.GetComponent<PlayerInfo>()).OfType<PlayerInfo>().Single();
        Assert.Equal(expected, Plain(info.TextLevel!));
        // No faction is written to the profile here, so this line also pins Green as the one a
        // player gets by default.
        Assert.Equal(language == "English" ? "You: Green" : "Вы: Зелёные", Plain(info.TextYou!));
    }

    [Theory]
    [InlineData(Fractions.Blue, "You: Blue")]
    [InlineData(Fractions.Orange, "You: Orange")]
    public void The_hud_names_the_players_faction_with_its_symbol(Fractions player, string expected)
    {
        var rig = Match(player: (int)player);
        var info = rig.Host.Engine.Objects.Select(o => o.GetComponent<PlayerInfo>()).OfType<PlayerInfo>().Single();
        Assert.Equal(player, rig.World.PlayerFraction);
        Assert.Equal(expected, Plain(info.TextYou!));
        Assert.Equal(FactionSymbols.Shape(player), info.FractionSymbol!.Image!.Sprite!.Shape);
        // Equal shapes are not enough: the HUD must use the very sprite object that the palette
        // hands out.
        Assert.Same(ColorsFraction.instance!.GetImageFraction(player), info.FractionSymbol.Image.Sprite);
    }

    /// <summary>
    /// An experimental match has no place in the level sequence, so the level line must be empty
    /// rather than show the profile's level. The faction line stays, but only its prefix is
    /// checked.
    /// </summary>
    [Fact]
    public void An_experimental_match_shows_no_level_line()
    {
        var rig = Match(more: p =>
        {
            (p.IsExperimentalMode, p.ExperimentalTimeScale, p.ExperimentalWorldSize) = (true, 1, 2);
            (p.ExperimentalChanceSpawnPlayer, p.ExperimentalChanceSpawnRed) = (1, 1);
        });
        var info = rig.Host.Engine.Objects.Select(o => o.GetComponent<PlayerInfo>()).OfType<PlayerInfo>().Single();
        Assert.Equal("", info.TextLevel!.Text);
        Assert.StartsWith("You: ", Plain(info.TextYou!));
    }

    [Fact]
    public void Six_factions_have_six_different_symbols_and_the_palette_draws_them()
    {
        Assert.Equal(6, Six.Select(FactionSymbols.Shape).Distinct().Count());
        Assert.Equal(6, Six.Select(FactionSymbols.Name).Distinct().Count());
        // Shapes and names come from static methods, but the palette is an instance in the scene,
        // so a match is loaded before it is read.
        Match();
        var palette = ColorsFraction.instance!;
        foreach (var f in Six)
        {
            Assert.Equal(FactionSymbols.Shape(f), palette.GetImageFraction(f)!.Shape);
            Assert.Equal(FactionSymbols.Shape(f), palette.GetSpriteFraction(f)!.Shape);
            // The symbol's tint must equal the hex colour used for the faction's text, so that
            // words and symbol match on screen.
            Assert.Equal(Color.FromHex(palette.GetColorTextFraction(f)), palette.GetImageFraction(f)!.Color);
        }
    }

    [Fact]
    public void Every_base_army_label_top_row_and_minimap_cell_shows_its_factions_symbol()
    {
        var rig = Match();
        rig.Host.RunFrames(30);
        var bases = rig.World.AllBaseCaptures;
        // With a single faction on the field, one symbol drawn everywhere would pass, so at least
        // three are required first.
        Assert.True(bases.Select(b => b.BaseFraction).Distinct().Count() >= 3, "the test field should mix factions");
        foreach (var b in bases)
        {
            Assert.Equal(FactionSymbols.Shape(b.BaseFraction), b.DefenderIndicator!.Sprite!.Shape);
            // A base may have no army at this moment; the label is checked only where there is
            // one.
            if (b.Throngle is { } army) Assert.Equal(FactionSymbols.Shape(army.Fraction), army.CrowdFractionImg!.Sprite!.Shape);
        }

        // The order is the order of the rows in the top list: index 0 is read from
        // TopSymbol1Symbol and must be Red, index 4 from TopSymbol5Symbol and must be Orange.
        // White is not among the rows checked.
        Fractions[] rows = [Fractions.Red, Fractions.Green, Fractions.Blue, Fractions.Yellow, Fractions.Orange];
        for (int i = 0; i < rows.Length; i++)
        {
            var symbol = rig.Host.Engine.Objects.Single(o => o.Name == "TopSymbol" + (i + 1) + "Symbol").GetComponent<FactionSymbolImage>()!;
            Assert.Equal(rows[i], symbol.Fraction);
            Assert.Equal(FactionSymbols.Shape(rows[i]), symbol.Image!.Sprite!.Shape);
            // The symbol sits on its row, inside the top list that moves into the result windows.
            Assert.Same(rig.Hud.TopPlayers!.Transform, symbol.GameObject.Transform.Parent!.Parent);
        }

        var mini = CameraControl.instance!.MiniCamera!;
        var marks = rig.Host.Engine.OverlayCommands.Marks;
        foreach (var b in bases)
        {
            // The base's world position is projected through the minimap camera, and some mark of
            // the right shape must have its centre within 0.01 pixel of that point. Rect.X and
            // Rect.Y are a corner, hence the half width and half height.
            var p = mini.WorldToScreenPoint(b.Transform.Position);
            Assert.Contains(marks, m => m.Shape == FactionSymbols.Shape(b.BaseFraction)
                && MathF.Abs(m.Rect.X + m.Rect.Width / 2 - p.X) < 0.01f && MathF.Abs(m.Rect.Y + m.Rect.Height / 2 - p.Y) < 0.01f);
        }
    }

    /// <summary>
    /// Throws if the player holds no base, so a field without one stops the test here.
    /// </summary>
    private static BaseCapture PlayerBase(MatchRig rig) => rig.World.AllBaseCaptures.First(b => b.BaseFraction == rig.World.PlayerFraction);

    /// <summary>
    /// Counts balls of the attacking faction onto the base without moving an army there. The alert
    /// does not see the change until the caller steps the host.
    /// </summary>
    private static void Invade(BaseCapture b, Fractions by, int balls = 60)
    {
        for (int i = 0; i < balls; i++) b.CountAdditionFractionBallCapture(by);
    }

    [Fact]
    public void A_player_base_starting_to_fall_is_listed_and_sounds_once_per_interval()
    {
        var rig = Match();
        var alert = UnderAttackAlert.instance!;
        Assert.Empty(alert.Attacked);
        // ToList takes a snapshot: a base stays in mine even if it later changes owner, which is
        // why ownership is asked again when the third base is chosen.
        var mine = rig.World.AllBaseCaptures.Where(b => b.BaseFraction == rig.World.PlayerFraction).ToList();
        Assert.True(mine.Count >= 2);
        Invade(mine[0], Fractions.Red);
        rig.Host.Step();
        Assert.Equal([mine[0]], alert.Attacked);
        Assert.Equal(1, alert.AlertsSounded);

        // A second base a moment later is listed but does not ring again so soon.
        rig.Host.RunFrames(10);
        // Only about ten frames have passed since the first ring, well inside the sound interval,
        // so the list grows while the counter stays at 1.
        Invade(mine[1], Fractions.Blue);
        rig.Host.Step();
        Assert.Contains(mine[1], alert.Attacked);
        Assert.Equal(1, alert.AlertsSounded);

        // An enemy base being taken is no alert.
        var enemy = rig.World.AllBaseCaptures.First(b => b.BaseFraction != rig.World.PlayerFraction);
        Invade(enemy, rig.World.PlayerFraction == Fractions.Red ? Fractions.Blue : Fractions.Red);
        rig.Host.Step();
        Assert.DoesNotContain(enemy, alert.Attacked);

        // Once the interval has passed, a fresh attack rings again.
        rig.Host.RunFrames((int)(GameScene.UnderAttackSoundInterval * 60) + 5);
        // The wait is the interval in seconds times 60 frames, plus five frames to be clearly past
        // it. The final check needs a base that is still the player's and not already listed;
        // without one it does not run.
        var third = mine.Skip(2).FirstOrDefault(b => !alert.Attacked.Contains(b) && b.BaseFraction == rig.World.PlayerFraction);
        if (third is not null)
        {
            Invade(third, Fractions.Red);
            rig.Host.Step();
            Assert.Equal(2, alert.AlertsSounded);
        }
    }

    /// <summary>
    /// The inverse of Invade: with the same faction and the same default of 60 balls it takes off
    /// exactly what Invade put on.
    /// </summary>
    private static void Retreat(BaseCapture b, Fractions by, int balls = 60)
    {
        for (int i = 0; i < balls; i++) b.CountRemovalFractionBallCapture(by);
    }

    /// <summary>
    /// Two limits act together: one interval shared by all alerts, and a longer one kept for each
    /// base. A base whose attackers leave and return is listed again at once, but stays silent
    /// until its own interval is over.
    /// </summary>
    [Fact]
    public void A_base_whose_attackers_come_and_go_rings_once_in_its_interval()
    {
        var rig = Match();
        var alert = UnderAttackAlert.instance!;
        var b = PlayerBase(rig);
        var attacker = rig.World.PlayerFraction == Fractions.Red ? Fractions.Blue : Fractions.Red;
        Invade(b, attacker);
        rig.Host.Step();
        Assert.Equal(1, alert.AlertsSounded);
        // The attackers step off and on again, well after the alerts' overall interval but within the base's own.
        Retreat(b, attacker);
        rig.Host.Step();
        Assert.DoesNotContain(b, alert.Attacked);
        rig.Host.RunFrames((int)(GameScene.UnderAttackSoundInterval * 60) + 5);
        Invade(b, attacker);
        rig.Host.Step();
        Assert.Contains(b, alert.Attacked);
        Assert.Equal(1, alert.AlertsSounded);
        // Once the base's own interval has passed, it rings again.
        Retreat(b, attacker);
        // The frames since the first ring include the earlier wait as well, so the base's own
        // interval has surely passed by the next attack.
        rig.Host.RunFrames((int)(alert.BaseSoundInterval * 60));
        Invade(b, attacker);
        rig.Host.Step();
        Assert.Equal(2, alert.AlertsSounded);
    }

    [Fact]
    public void The_minimap_frames_an_attacked_base_and_an_arrow_points_to_it_while_it_is_off_screen()
    {
        var rig = Match();
        var target = PlayerBase(rig);
        Invade(target, Fractions.Red);
        // Look far away from it: the base is off screen.
        var control = CameraControl.instance!;
        // Following is switched off so that the camera stays where the test puts it.
        control.FollowSharpness = 0;
        var away = target.Transform.Position + new Vector3(-120, 0, 0);
        // AdvanceTouchZ is the distance in Z between the camera and the ground it looks at. The
        // camera therefore looks at a point 120 units to the left of the base, which leaves the
        // base off screen to the right.
        control.Transform.Position = new Vector3(away.X, control.Transform.Position.Y, away.Z + control.AdvanceTouchZ);
        rig.Host.Step();
        var marks = rig.Host.Engine.OverlayCommands.Marks;
        var arrow = Assert.Single(marks, m => m.Shape == SpriteShape.Arrow);
        // The base lies to the right: the arrow stands at the right edge and points right.
        Assert.True(arrow.Rect.X + arrow.Rect.Width / 2 > 1280 * 0.8f);
        // A cosine of at least 0.7 allows about 45 degrees either way from straight right.
        Assert.InRange(MathF.Cos(arrow.Angle), 0.7f, 1f);
        var mini = control.MiniCamera!.PixelRect();
        // The frame is a mark without a shape, strongly red and clipped to the minimap's
        // rectangle.
        Assert.Contains(marks, m => m.Shape is null && m.Color.R > 0.9f && m.Color.G < 0.5f && m.Clip == mini);

        // Toward the bottom-right corner the arrow would stand on the minimap; it moves beside it instead.
        // (The base is put where the camera sees it off screen in the minimap's direction, down and to the right.)
        var cam = control.GameCamera!;
        // The offset from the screen's centre (640, 360) to the minimap's centre, ten times as
        // long, so the point lies far outside the screen in the same direction.
        var toMini = new Vector2(mini.X + mini.Width / 2 - 640, mini.Y + mini.Height / 2 - 360) * 10;
        var up = Vector3.Normalize(Vector3.Cross(cam.Transform.Forward, cam.Transform.Right));
        // Dividing by 20 turns the pixels into world units on a plane 30 units ahead of the
        // camera: 4000 pixels become 200 units. Y is negated because screen Y grows downward while
        // up points upward.
        target.Transform.Position = cam.Transform.Position + cam.Transform.Forward * 30 + cam.Transform.Right * (toMini.X / 20) + up * (-toMini.Y / 20);
        rig.Host.Step();
        var corner = Assert.Single(rig.Host.Engine.OverlayCommands.Marks, m => m.Shape == SpriteShape.Arrow);
        var centre = new Vector2(corner.Rect.X + corner.Rect.Width / 2, corner.Rect.Y + corner.Rect.Height / 2);
        Assert.False(mini.Contains(centre), $"the arrow at {centre} stands on the minimap {mini}");
        // Moving the arrow off the minimap must not send it to another side: it stays in the lower
        // right quarter.
        Assert.True(centre.X > 640 && centre.Y > 360, "the arrow still points from the lower right");

        // Back in view: no arrow.
        control.Transform.Position = new Vector3(target.Transform.Position.X, control.Transform.Position.Y, target.Transform.Position.Z + control.AdvanceTouchZ);
        rig.Host.Step();
        Assert.DoesNotContain(rig.Host.Engine.OverlayCommands.Marks, m => m.Shape == SpriteShape.Arrow);
    }

    [Theory]
    // screen point direction from the centre → arrow at the edge with this angle (degrees, clockwise from right)
    [InlineData(5000, 360, 0)]
    [InlineData(-5000, 360, 180)]
    [InlineData(640, 9000, 90)]
    [InlineData(640, -9000, -90)]
    public void Edge_arrows_stand_on_the_edge_toward_the_point(float x, float y, float degrees)
    {
        var rig = Match();
        var cam = CameraControl.instance!.GameCamera!;
        // A ground point that projects onto the screen point: cast from the camera and go a long way.
        var ray = cam.ScreenPointToRay(new Vector2(Math.Clamp(x, 100, 1180), Math.Clamp(y, 100, 620)));
        var onScreen = ray.Origin + ray.Direction * 20;
        Assert.False(UnderAttackAlert.EdgeArrow(cam, onScreen, 1280, 720, 40, out _, out _));
        var p = cam.Transform.Position;
        var right = cam.Transform.Right;
        var up = Vector3.Normalize(Vector3.Cross(cam.Transform.Forward, right));
        var dir = new Vector2(x - 640, y - 360);
        // For the row (5000, 360) the direction is (4360, 0), which puts the point 218 units to
        // the right and 30 ahead, so the arrow's angle should be near 0.
        var far = p + cam.Transform.Forward * 30 + right * (dir.X / 20) + up * (-dir.Y / 20);
        Assert.True(UnderAttackAlert.EdgeArrow(cam, far, 1280, 720, 40, out var at, out float angle));
        Assert.InRange(at.X, 39.9f, 1240.1f);
        Assert.InRange(at.Y, 39.9f, 680.1f);
        // With a margin of 40 the arrow's centre must lie on one of the lines x = 40, x = 1240, y
        // = 40 or y = 680, not merely inside them.
        Assert.True(at.X < 40.1f || at.X > 1239.9f || at.Y < 40.1f || at.Y > 679.9f, "on the edge");
        // Wraps the difference into half a turn, so that -179 and 180 degrees count as 1 apart and
        // not 359.
        float diff = MathF.Abs(((angle * 180 / MathF.PI - degrees) % 360 + 540) % 360 - 180);
        Assert.InRange(diff, 0, 20);
        _ = rig;
    }
}

/// <summary>
/// Checks UnderAttackAlert.Apart alone, the step that keeps arrows with the same target spot from
/// covering each other. Its inputs are the wanted spot and the arrows already placed, so no match
/// is needed.
/// </summary>
public class UnderAttackArrowTests
{
    [Theory]
    // Arrows toward one spot on the top edge, on the right edge, and in the bottom-right corner.
    [InlineData(640, 40, false)]
    [InlineData(1240, 360, true)]
    [InlineData(1240, 680, true)]
    public void Arrows_toward_the_same_spot_are_spread_along_the_edge_and_stay_on_screen(float x, float y, bool side)
    {
        const int width = 1280, height = 720;
        const float size = 40, margin = 40;
        var placed = new List<System.Numerics.Vector2>();
        // Each result joins the list before the next call, so the fourth arrow has to avoid the
        // three before it.
        for (int i = 0; i < 4; i++) placed.Add(UnderAttackAlert.Apart(new(x, y), placed, size, width, height, margin));
        for (int i = 0; i < placed.Count; i++)
        {
            Assert.InRange(placed[i].X, margin - 1, width - margin + 1);
            Assert.InRange(placed[i].Y, margin - 1, height - margin + 1);
            // Arrows slide along their edge only: on the right edge X stays exactly as given and Y
            // varies, on the top edge the other way round. The corner row counts as the right
            // edge, so its arrows must spread upward to stay on screen.
            Assert.Equal(side ? x : y, side ? placed[i].X : placed[i].Y);
            // Centres must be at least 80 pixels apart, twice the arrow's size.
            for (int j = 0; j < i; j++)
                Assert.True(System.Numerics.Vector2.Distance(placed[i], placed[j]) >= 2 * size, $"arrows {j} and {i} overlap at {placed[i]}");
        }
    }
}
