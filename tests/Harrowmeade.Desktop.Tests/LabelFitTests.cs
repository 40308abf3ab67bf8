using Harrowmeade.Game;
using Harrowmeade.Platform;
using Harrowmeade.Platform.Widgets;
using Harrowmeade.Rendering;
using Raylib_cs;

namespace Harrowmeade.Desktop.Tests;

/// <summary>
/// Every window the menu can open on its own, laid out headless and measured with the game's own typeface and line
/// breaking: a text that does not fit its box is clipped on screen, so a cut-off word is a fault a player sees.
/// </summary>
public class LabelFitTests
{
    public static TheoryData<string, int, int> Cases()
    {
        var data = new TheoryData<string, int, int>();
        foreach (var language in new[] { "English", "Russian" })
            foreach (var (w, h) in new[] { (800, 600), (1280, 720) })
                data.Add(language, w, h);
        return data;
    }

    [Theory]
    [MemberData(nameof(Cases))]
    public void Every_label_of_every_window_fits_its_box(string language, int width, int height)
    {
        var faults = new List<string>();
        foreach (var name in GameEntry.MenuWindows.Keys)
        {
            var host = OpenWindow(name, language, width, height);
            try
            {
                var window = host.Engine.Objects.First(o => o.Name == GameEntry.MenuWindows[name] && o.ActiveInHierarchy);
                int measured = 0;
                // A window of pages (the tutorial) is read page by page, up to where its last Next closes it.
                for (int page = 0; page < 10 && window.ActiveInHierarchy; page++)
                {
                    measured += Measure(name, window, faults);
                    if (NextButton(window) is not { } next) break;
                    next.Click();
                    host.RunFrames(2);
                    host.Engine.Widgets.Layout();
                }
                Assert.True(measured > 0, name + " showed no text to measure");
            }
            finally
            {
                host.Engine.Dispose();
                StaticState.ResetAll();
            }
        }
        Assert.True(faults.Count == 0, string.Join("\n", faults.Distinct()));
    }

    /// <summary>Lays out every shown label under the window as the painter does; returns how many it measured.</summary>
    private static int Measure(string window, GameObject root, List<string> faults)
    {
        var advance = Advances.Value;
        var layout = new TextLayout();
        int measured = 0;
        foreach (var l in LabelsUnder(root))
        {
            if (l.Text.Length == 0 || l.Color.A <= 0) continue;
            measured++;
            var r = l.ScreenRect;
            float size = l.FontSize * l.Scale;
            float natural = l.Runs.Sum(run => run.Text.EnumerateRunes().Sum(c => advance(c.Value)));
            // The painter's own rules: a shrinking label is drawn at the size that fits one line.
            if (l.ShrinkToFit && natural * size > r.Width) size = r.Width / natural;
            layout.Build(l.Runs, size, l.Wrap && !l.ShrinkToFit ? r.Width : float.PositiveInfinity, advance);
            float widest = layout.Lines.Max(line => line.Width);
            bool tooWide = widest > r.Width + 0.5f;
            bool tooTall = layout.Height > r.Height + 0.5f && !l.ShowNewest;
            if (tooWide || tooTall)
                faults.Add($"{window}/{l.GameObject.Name} \"{l.Text.Replace('\n', ' ')}\": {widest:0} x {layout.Height:0} in {r.Width:0} x {r.Height:0}");
        }
        return measured;
    }

    [Fact]
    public void A_no_break_space_is_as_wide_as_a_space()
    {
        // Russian digit groups and "её взяли" are joined by it; with no width the words run together.
        var advance = Advances.Value;
        Assert.True(advance(' ') > 0);
        Assert.Equal(advance(' '), advance('\u00A0'));
    }

    private static HeadlessHost OpenWindow(string name, string language, int width, int height)
    {
        StaticState.ResetAll();
        var data = TestFolders.New("fit");
        DataFolder.WithProfile(data, p =>
        {
            // A player past the tutorial, far enough on for every window to have its rows.
            p.IsNewGame = false;
            p.LevelNumber = 9;
            p.SaveAllDatas();
        });
        var device = new DeviceInfo
        {
            PersistentDataPath = data,
            NetworkReachableOverride = false,
            SystemLanguage = language,
            ScreenWidth = width,
            ScreenHeight = height,
        };
        var host = new HeadlessHost(GameEntry.CreateScenes(), device, seed: 1);
        host.Load(GameEntry.MenuScene);
        host.RunFrames(3);
        Assert.True(GameEntry.OpenMenuWindow(name), name + " did not open");
        host.RunFrames(2);
        host.Engine.Widgets.Layout();
        return host;
    }

    private static Button? NextButton(GameObject root)
    {
        if (!root.ActiveSelf) return null;
        if (root.Name == "ButtonNext" && root.GetComponent<Button>() is { Interactable: true } button) return button;
        foreach (var child in root.Transform.Children)
            if (NextButton(child.GameObject) is { } found) return found;
        return null;
    }

    private static IEnumerable<Label> LabelsUnder(GameObject root)
    {
        if (!root.ActiveSelf) yield break;
        if (root.GetComponent<Label>() is { } label) yield return label;
        foreach (var child in root.Transform.Children)
            foreach (var l in LabelsUnder(child.GameObject)) yield return l;
    }

    /// <summary>
    /// The typeface's advances at size 1, read from the font file without a window (no texture is made), at the size
    /// and with the rule the atlas uses, so the widths are the ones drawn.
    /// </summary>
    private static readonly Lazy<Func<int, float>> Advances = new(() =>
    {
        string path = Path.Combine(AppContext.BaseDirectory, "assets", "fonts", "DejaVuSans.ttf");
        byte[] file = File.ReadAllBytes(path);
        int[] cps = FontAtlas.Codepoints();
        var table = new Dictionary<int, float>();
        unsafe
        {
            fixed (byte* f = file)
            fixed (int* c = cps)
            {
                GlyphInfo* glyphs = Raylib.LoadFontData(f, file.Length, FontAtlas.BaseSize, c, cps.Length, FontType.Default);
                Assert.True(glyphs != null, "the font file could not be read");
                float space = 0;
                for (int i = 0; i < cps.Length; i++)
                    if (glyphs[i].Value == ' ') space = glyphs[i].AdvanceX;
                for (int i = 0; i < cps.Length; i++)
                {
                    var g = glyphs[i];
                    table[g.Value] = FontAtlas.SizeOneAdvance(g.Value, g.AdvanceX, g.Image.Width, space, FontAtlas.BaseSize);
                }
                Raylib.UnloadFontData(glyphs, cps.Length);
            }
        }
        float fallback = table.TryGetValue('?', out var q) ? q : 0.5f;
        return cp => table.TryGetValue(cp, out var a) ? a : fallback;
    });
}
