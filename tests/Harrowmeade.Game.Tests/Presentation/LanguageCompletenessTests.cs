using System.Reflection;
using Harrowmeade.Game.Tests.World;
using Harrowmeade.Platform;
using Harrowmeade.Platform.Widgets;

namespace Harrowmeade.Game.Tests.Presentation;

/// <summary>
/// Both localisations against their real scenes: every label, slot and icon has both sources, is wired in the scene and
/// shows the device language's source once the scene has started. A text added to a translator but not to a screen
/// (or to one language only) shows up here.
/// </summary>
public class LanguageCompletenessTests
{
    public static TheoryData<int, string> Scenes => new()
    {
        { 0, "Russian" }, { 0, "English" }, { 0, "Klingon" },
        { 1, "Russian" }, { 1, "English" },
    };

    /// <summary>Sources with no target of their own, used in its place where the device calls for it.</summary>
    private static readonly HashSet<string> Alternatives = ["TextMouseControl"];

    [Theory]
    [MemberData(nameof(Scenes))]
    public void Every_target_of_the_scenes_translator_is_wired_and_shows_its_source(int scene, string language)
    {
        var rig = new MatchRig();
        rig.Device.SystemLanguage = language;
        if (scene == 1) rig.LoadMatch(worldSize: 2, player: 1, red: 1);
        else rig.Load(0);
        object translator = scene == 0 ? TranslateControllerMenu.instance! : TranslateControllerGame.instance!;
        var type = translator.GetType();
        bool russian = language == "Russian";

        var entries = LanguageTexts.Of(type);
        Assert.NotEmpty(entries);
        foreach (var e in entries)
        {
            object? source = (russian ? e.Rus : e.Eng).GetValue(translator);
            object? other = (russian ? e.Eng : e.Rus).GetValue(translator);
            Assert.True(source is not null && other is not null && !(source is string s && s.Length == 0) && !(other is string o && o.Length == 0),
                e.Target.Name + " lacks a source");
            object? target = e.Target.GetValue(translator);
            switch (target)
            {
                case Label label:
                    Assert.True(label.Text == (string)source!, $"{e.Target.Name}: \"{label.Text}\" instead of \"{source}\"");
                    break;
                case Image image:
                    Assert.Same(source, image.Sprite);
                    break;
                case string slot:
                    if (e.Target.Name != "TextTouchControl") Assert.Equal((string)source!, slot);
                    else Assert.False(string.IsNullOrEmpty(slot));
                    break;
                default:
                    Assert.Fail(e.Target.Name + " is not wired in the scene");
                    break;
            }
        }

        // No label, image or slot without its two sources, and no source pair without a target.
        var fields = type.GetFields(BindingFlags.Public | BindingFlags.Instance);
        var targets = entries.Select(e => e.Target.Name).ToHashSet();
        foreach (var f in fields)
        {
            bool isSource = f.Name.EndsWith("Rus", StringComparison.Ordinal) || f.Name.EndsWith("Eng", StringComparison.Ordinal);
            if (isSource)
            {
                string name = f.Name[..^3];
                Assert.True(targets.Contains(name) || Alternatives.Contains(name), f.Name + " has no target");
            }
            else if (f.FieldType == typeof(Label) || f.FieldType == typeof(Image) || f.FieldType == typeof(string))
            {
                Assert.True(targets.Contains(f.Name), f.Name + " has no sources");
            }
        }
    }

    /// <summary>The icons come in both languages as their own sprites; the scene shows the one of the device language.</summary>
    [Theory]
    [InlineData("Russian", "ShopIconRus", "LabIconRus")]
    [InlineData("English", "ShopIconEng", "LabIconEng")]
    public void The_menus_two_icons_take_the_sprite_of_the_device_language(string language, string shop, string lab)
    {
        var rig = new MatchRig();
        rig.Device.SystemLanguage = language;
        rig.Load(0);
        var texts = TranslateControllerMenu.instance!;
        Assert.Equal(shop, texts.ShopIcon!.Sprite!.Name);
        Assert.Equal(lab, texts.LabIcon!.Sprite!.Name);
    }
}
