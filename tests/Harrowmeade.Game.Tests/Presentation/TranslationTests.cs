using System.Reflection;
using System.Text.RegularExpressions;
using Harrowmeade.Game.Tests.World;
using Harrowmeade.Platform;
using Harrowmeade.Platform.Widgets;

namespace Harrowmeade.Game.Tests.Presentation;

/// <summary>The scenes' texts follow the device language: Russian on a Russian device, English on every other.</summary>
public partial class TranslationTests
{
    private static MatchRig GameIn(string language, int worldSize = 3)
    {
        var rig = new MatchRig();
        rig.Device.SystemLanguage = language;
        rig.LoadMatch(worldSize: worldSize, player: 2, red: 2, blue: 2, yellow: 1, orange: 1, white: 1);
        return rig;
    }

    private static string Visible(string markup) => RichText.Strip(markup);

    public static TheoryData<string, bool> Languages => new()
    {
        { "Russian", true },
        { "English", false },
        { "German", false },
        // What the platform answers for a culture it cannot name
        { "Invariant Language", false },
        { "", false },
    };

    /// <summary>
    /// Every label field must be wired to a widget of the real scene and show its source, and every slot must hold
    /// its source; a text added to the component but forgotten in the scene or in the apply step shows up here.
    /// </summary>
    [Theory]
    [MemberData(nameof(Languages))]
    public void Every_label_and_slot_of_the_game_scene_takes_the_source_of_the_device_language(string language, bool russian)
    {
        GameIn(language);
        var texts = TranslateControllerGame.instance!;
        string suffix = russian ? "Rus" : "Eng";
        var fields = typeof(TranslateControllerGame).GetFields(BindingFlags.Public | BindingFlags.Instance);
        var sources = fields.Where(f => f.Name.EndsWith("Rus", StringComparison.Ordinal) || f.Name.EndsWith("Eng", StringComparison.Ordinal)).ToList();
        var plain = fields.Except(sources).ToList();
        Assert.Equal(sources.Count, 2 * plain.Count);

        foreach (var field in plain)
        {
            var source = (string)typeof(TranslateControllerGame).GetField(field.Name + suffix)!.GetValue(texts)!;
            Assert.False(string.IsNullOrEmpty(source), field.Name + suffix);
            object? value = field.GetValue(texts);
            string shown = value switch
            {
                Label label => label.Text,
                string slot => slot,
                _ => throw new Xunit.Sdk.XunitException(field.Name + " is not wired in the scene"),
            };
            Assert.True(source == shown, $"{field.Name}: \"{shown}\" instead of \"{source}\"");
        }
    }

    [GeneratedRegex("[A-Za-z]")]
    private static partial Regex Latin();

    /// <summary>Key caps and speed factors ("Esc", "Alt+Enter", "F3", "2x") read the same in every language.</summary>
    [GeneratedRegex(@"\b(Esc|Alt|Enter|P|F\d+)\b|(?<=\d)x\b")]
    private static partial Regex KeyNames();

    /// <summary>A label that the localisation does not know keeps its English build-time text; none may be left.</summary>
    [Theory]
    [InlineData(1)]
    [InlineData(0)]
    public void On_a_Russian_device_no_label_of_the_scene_is_left_in_English(int scene)
    {
        var rig = new MatchRig();
        rig.Device.SystemLanguage = "Russian";
        rig.Load(scene);
        var english = rig.Host.Engine.Objects
            .Select(o => o.GetComponent<Label>()).OfType<Label>()
            .Select(l => KeyNames().Replace(Visible(l.Text), "").Replace(HudController.FeedbackAddress, "", StringComparison.Ordinal)
                .Replace(GameReview.StoreWebLink, "", StringComparison.Ordinal))
            // The game's and the studio's names are written in Latin letters in every language; a mail or web address has no language.
            .Where(t => Latin().IsMatch(t.Replace("Harrowmeade", "", StringComparison.Ordinal).Replace("Quintavel", "", StringComparison.Ordinal)))
            .ToList();
        Assert.Empty(english);
    }

    [Theory]
    [InlineData("Russian", "Потеря базы: {0} — её\u00A0взяли {1}")]
    [InlineData("English", "Base lost by {0} to {1}")]
    public void A_capture_after_the_start_posts_a_chat_line_in_the_device_language(string language, string sentence)
    {
        var rig = GameIn(language);
        Assert.True(rig.Flow.IsGameStart);
        var texts = TranslateControllerGame.instance!;
        var palette = ColorsFraction.instance!;
        var chat = rig.Hud.TextChat!;
        var target = rig.World.AllBaseCaptures.First(b => b.BaseFraction != Fractions.Blue);
        var old = target.BaseFraction;
        string before = chat.Text;

        target.CapturedBase(Fractions.Blue);

        string line = chat.Text[before.Length..];
        string oldName = texts.GetTextNameFraction(old), newName = texts.GetTextNameFraction(Fractions.Blue);
        Assert.Equal(
            "\n- " + texts.BaseFractionsAre + "<" + palette.GetColorTextFraction(old) + ">" + oldName + "</color>" + texts.WasCapturedBy
            + "</color> <" + palette.GetColorTextFraction(Fractions.Blue) + ">" + newName + "</color>", line);
        Assert.Equal("\n- " + string.Format(System.Globalization.CultureInfo.InvariantCulture, sentence, oldName, newName), Visible(line));
        if (language == "Russian") Assert.Equal("Синие", newName);
    }

    [Theory]
    [InlineData("Russian", new[] { "{0} — Красные", "{0} — Зелёные", "{0} — Синие ", "{0} — Жёлтые", "{0} — Оранжевые" })]
    [InlineData("English", new[] { "{0} — Red", "{0} — Green", "{0} — Blue ", "{0} — Yellow", "{0} — Orange" })]
    public void The_top_list_posted_by_the_world_generation_already_carries_the_wording(string language, string[] rows)
    {
        var rig = GameIn(language);
        var hud = rig.Hud;
        var labels = new[] { hud.Top1!, hud.Top2!, hud.Top3!, hud.Top4!, hud.Top5! };
        var counts = new[] { Fractions.Red, Fractions.Green, Fractions.Blue, Fractions.Yellow, Fractions.Orange }.Select(rig.Count).ToArray();
        for (int i = 0; i < 5; i++)
            Assert.Equal(string.Format(System.Globalization.CultureInfo.InvariantCulture, rows[i], counts[i]), Visible(labels[i].Text));
    }

    [GeneratedRegex(@"\n- (Красные|Зелёные|Синие|Жёлтые|Оранжевые|Белые) получили большой шар!")]
    private static partial Regex RussianBigBallLine();

    [Fact]
    public void A_random_event_on_a_Russian_device_is_announced_in_Russian()
    {
        var rig = GameIn("Russian");
        rig.World.ChanceSpawnBigArmyThrongle = 1;
        rig.World.RandomSpawnBigBall();
        Assert.Matches(RussianBigBallLine(), Visible(rig.Hud.TextChat!.Text));
    }

    [Theory]
    [InlineData(Fractions.NoBody)]
    [InlineData((Fractions)7)]
    [InlineData((Fractions)(-1))]
    public void A_value_outside_the_factions_has_an_empty_name(Fractions fraction)
    {
        GameIn("Russian", worldSize: 1);
        Assert.Equal(string.Empty, TranslateControllerGame.instance!.GetTextNameFraction(fraction));
    }

    /// <summary>The language is asked at every scene start, never kept: the menu after a match follows the device again.</summary>
    [Theory]
    [InlineData("Russian", "Russian", "Играть")]
    [InlineData("Russian", "English", "Play")]
    [InlineData("English", "Russian", "Играть")]
    public void The_menu_after_a_match_applies_the_device_language_afresh(string inMatch, string afterwards, string startCaption)
    {
        var rig = GameIn(inMatch, worldSize: 1);
        rig.Device.SystemLanguage = afterwards;
        rig.Host.Load(0);
        var menu = TranslateControllerMenu.instance!;
        Assert.Equal(startCaption, menu.TextStartGame!.Text);
        Assert.Equal(afterwards == "Russian" ? "Нет соединения" : "No connection", menu.TextUnnableToConnectHeading!.Text);
    }
}
