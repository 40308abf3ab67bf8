/*
 * Checks the HUD's layout, windows, feedback mail and fading text by driving a headless game and
 * reading the widgets it leaves. Tests that need the full HUD use MatchRig; those about scene flow
 * or one simple value use the lighter FlowRig. Profile values go into FlowRig's fields or its Seed
 * callback before Load, because the first load is what writes them to the store. After a change, a
 * test steps the host or calls Layout before it reads rectangles.
 */
using Harrowmeade.Platform;
using Harrowmeade.Platform.Widgets;

namespace Harrowmeade.Game.Tests.World;

/// <summary>
/// Covers what the HUD shows and where; the clicks on its buttons are tested in HudButtonTests.
/// </summary>
public class HudTests
{
    [Theory]
    [InlineData(800, 600)]
    [InlineData(1280, 720)]
    [InlineData(720, 1280)]
    [InlineData(1080, 1920)]
    [InlineData(2560, 1080)]
    public void The_huds_panels_their_fold_buttons_and_the_minimap_never_lie_on_each_other(int width, int height)
    {
        var rig = new MatchRig();
        // The size is set before the load, so the HUD is built for this window from the start.
        rig.Device.ScreenWidth = width;
        rig.Device.ScreenHeight = height;
        rig.LoadMatch(worldSize: 2, player: 1, red: 1);
        rig.Host.Engine.Widgets.Layout();
        var names = new[] { "PlayerInfo", "MatchClock", "ButtonTopPlayers", "TopPlayers", "ButtonPause", "Chat", "ButtonChat" };
        var rects = names.Select(n => (n, rig.Host.Engine.Objects.First(o => o.Name == n).GetComponent<Widget>()!.ScreenRect)).ToList();
        // The minimap's rectangle comes from a static method of the window size and not from a
        // widget, so it is added by hand.
        rects.Add(("Minimap", HudController.MiniMapRect(width, height)));
        foreach (var (a, ra) in rects)
        {
            Assert.True(ra.X >= -1 && ra.Y >= -1 && ra.Right <= width + 1 && ra.Bottom <= height + 1, $"{a} at {ra} leaves the {width} x {height} window");
            foreach (var (b, rb) in rects)
            {
                // Comparing names takes each pair once and skips a panel against itself.
                if (string.CompareOrdinal(a, b) >= 0) continue;
                // Two rectangles are apart if a gap exists on either axis. One pixel of overlap is
                // forgiven for rounding: a right edge at 101 beside a left edge at 100 still
                // passes.
                bool apart = ra.Right <= rb.X + 1 || rb.Right <= ra.X + 1 || ra.Bottom <= rb.Y + 1 || rb.Bottom <= ra.Y + 1;
                Assert.True(apart, $"{a} {ra} lies on {b} {rb} in a {width} x {height} window");
            }
        }
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_result_window_stops_time_and_takes_the_top_list_inside(bool win)
    {
        var rig = new FlowRig(mobile: false);
        rig.Load(1);
        if (win) rig.Hud!.SetWindowWin(); else rig.Hud!.SetWindowDefeat();
        var window = win ? rig.Hud.WindowWin! : rig.Hud.WindowDefeat!;
        Assert.True(window.ActiveSelf);
        Assert.Equal(0, Time.TimeScale);
        Assert.Same(window.Transform, rig.Hud.TopPlayers!.Transform.Parent);
        // The result window has set the time scale to 0, so this step also shows that layout goes
        // on while the game stands still.
        rig.Host.Step();
        var panel = rig.Hud.TopPlayers.GetComponent<RectTransform>()!;
        var windowRect = window.GetComponent<Image>()!.ScreenRect;
        var centre = new System.Numerics.Vector2(windowRect.X + windowRect.Width / 2, windowRect.Y + windowRect.Height / 2);
        // FlowRig pins the top list to the corner (1, 0); an anchor of one half on both axes shows
        // that it was moved to the middle of its new parent.
        Assert.Equal(new System.Numerics.Vector2(0.5f, 0.5f), panel.AnchorMin);
        Assert.True(windowRect.Contains(centre));
    }

    [Theory]
    [InlineData("WindowWin", 1280, 720)]
    [InlineData("WindowDefeat", 800, 600)]
    [InlineData("WindowWin", 600, 900)]
    [InlineData("WindowDefeat", 720, 1280)]
    [InlineData("WindowPause", 600, 900)]
    [InlineData("WindowWin", 1280, 400)]
    public void A_window_of_the_match_lies_wholly_inside_a_screen_of_any_shape(string name, int width, int height)
    {
        var rig = new MatchRig();
        rig.LoadMatch(worldSize: 3, player: 1, red: 1, blue: 1);
        // Unlike the panel test, the size changes after the match has loaded, so the windows must
        // adapt to a new screen shape.
        rig.Host.Engine.Device.ScreenWidth = width;
        rig.Host.Engine.Device.ScreenHeight = height;
        // The result windows are opened through the HUD's own methods; the pause window is only
        // switched on, without pausing the match.
        if (name == "WindowWin") rig.Hud.SetWindowWin();
        else if (name == "WindowDefeat") rig.Hud.SetWindowDefeat();
        else rig.Host.Engine.Objects.Single(o => o.Name == name).SetActive(true);
        var window = rig.Host.Engine.Objects.Single(o => o.Name == name);
        rig.Host.Step();
        rig.Host.Engine.Widgets.Layout();

        // Checks the window and everything drawn beneath it, since a child can stick out although
        // its window fits.
        foreach (var w in rig.Host.Engine.Widgets.DrawList.Where(w => w.GameObject.ActiveInHierarchy && IsUnder(w.GameObject, window)))
        {
            var r = w.ScreenRect;
            Assert.True(r.X >= -1 && r.Y >= -1 && r.Right <= width + 1 && r.Bottom <= height + 1,
                $"{w.GameObject.Name} at {r} leaves the {width} x {height} screen");
        }
    }

    /// <summary>
    /// Walks up the parents from the object itself, so the root counts as being under itself.
    /// </summary>
    private static bool IsUnder(GameObject o, GameObject root)
    {
        for (var t = o.Transform; t is not null; t = t.Parent)
            if (t.GameObject == root) return true;
        return false;
    }

    /// <summary>
    /// All conditions must hold: the menu scene (0), a level that is a multiple of five and at
    /// least 10, and no review given yet. Level 5 fails on the minimum, 11 on the multiple, and 20
    /// on the review already given.
    /// </summary>
    [Theory]
    [InlineData(0, 5, false, false)]
    [InlineData(0, 10, false, true)]
    [InlineData(0, 15, false, true)]
    [InlineData(0, 11, false, false)]
    [InlineData(0, 20, true, false)]
    [InlineData(1, 10, false, false)]
    public void The_review_window_asks_in_the_menu_every_fifth_level_from_ten(int scene, int level, bool reviewed, bool shown)
    {
        var rig = new FlowRig(mobile: false) { LevelNumber = level };
        // Seed runs on the profile after FlowRig has copied LevelNumber into it and before it is
        // saved.
        rig.Seed = p => p.IsReview = reviewed;
        rig.Load(scene);
        Assert.Equal(shown, rig.Hud!.WindowReview!.ActiveSelf);
    }

    /// <summary>
    /// The flag alone is not enough: the profile may still be experimental in the menu (scene 0),
    /// where the marker must stay hidden.
    /// </summary>
    [Theory]
    [InlineData(false, 1, false)]
    [InlineData(true, 1, true)]
    [InlineData(true, 0, false)]
    public void The_experimental_marker_shows_only_in_an_experimental_match(bool experimental, int scene, bool shown)
    {
        var rig = new FlowRig(mobile: false) { IsExperimentalMode = experimental };
        rig.Load(scene);
        Assert.Equal(shown, rig.Hud!.BlockExperimentalMode!.ActiveSelf);
    }

    /// <summary>
    /// A space must become %20 and not a plus sign, and a real plus must become %2B, or the two
    /// could not be told apart. Each Cyrillic letter takes two UTF-8 bytes, so П becomes %D0%9F.
    /// </summary>
    [Theory]
    [InlineData("My Subject", "My%20Subject")]
    [InlineData("a+b", "a%2Bb")]
    [InlineData("", "")]
    [InlineData("Привет мир", "%D0%9F%D1%80%D0%B8%D0%B2%D0%B5%D1%82%20%D0%BC%D0%B8%D1%80")]
    [InlineData("x&y=z?", "x%26y%3Dz%3F")]
    public void MyEscapeURL_form_encodes_utf8_with_spaces_as_percent_twenty(string text, string expected)
    {
        var rig = new FlowRig(mobile: false);
        rig.Load(1);
        Assert.Equal(expected, rig.Hud!.MyEscapeURL(text));
    }

    [Theory]
    [InlineData("English", "Harrowmeade {0}: feedback")]
    [InlineData("Russian", "Harrowmeade {0}: обратная связь")]
    public void SendMail_opens_the_feedback_link_with_a_subject_naming_the_game_and_its_version(string language, string subject)
    {
        var rig = new MatchRig();
        rig.Device.SystemLanguage = language;
        var opened = new List<string>();
        // Catches the link in a list instead of opening it; Assert.Single below also proves that
        // it was opened once.
        rig.Device.UrlOpener = opened.Add;
        rig.LoadMatch(worldSize: 2, player: 1, red: 1);
        HudController.instance!.SendMail();
        string prefix = "mailto:" + HudController.FeedbackAddress + "?subject=";
        Assert.StartsWith(prefix, Assert.Single(opened), StringComparison.Ordinal);
        // The link is cut at the body before it is unescaped: an ampersand inside the subject
        // would be escaped as %26, so the raw separator can only be the link's own.
        string sent = Uri.UnescapeDataString(opened[0][prefix.Length..].Split("&body=")[0]);
        Assert.Equal(string.Format(System.Globalization.CultureInfo.InvariantCulture, subject, AppVersion.Current), sent);
    }

    [Theory]
    // language, frames before the opener reports its failure (-1: it opens the mail)
    [InlineData("English", 0, "No mail program could be opened")]
    [InlineData("English", 5, "No mail program could be opened")]
    [InlineData("Russian", 3, "Не удалось открыть почтовую программу")]
    [InlineData("English", -1, "")]
    public void Feedback_that_cannot_reach_a_mail_program_says_so_in_the_pause_window(string language, int failAfter, string message)
    {
        var rig = new MatchRig();
        rig.Device.SystemLanguage = language;
        // Counts loop turns since the link was opened. The opener resets it to 0, so a failure
        // delay is measured from that moment.
        int frames = -1;
        rig.Device.UrlOpener = _ =>
        {
            frames = 0;
            // With a delay of 0 the failure is reported from inside the opener, before the call
            // that opened the link has returned; the message must appear in that order too.
            if (failAfter == 0) rig.Device.ReportUrlOpenFailed();
        };
        rig.LoadMatch(worldSize: 2, player: 1, red: 1);
        var label = rig.Hud.TextMailFailed!;
        Assert.False(label.GameObject.ActiveInHierarchy);
        rig.Flow.PauseScene();
        rig.Hud.SendMail();
        for (int i = 0; i < 10; i++)
        {
            // With a delay of 3 the counter reads 0, 1, 2, then 3, so the report comes on the
            // fourth turn, just before its step. A delay of -1 never reports.
            if (failAfter > 0 && frames++ == failAfter) rig.Device.ReportUrlOpenFailed();
            rig.Host.Step();
        }
        Assert.Equal(message != "", label.GameObject.ActiveSelf);
        if (message != "")
        {
            Assert.StartsWith(message, label.Text, StringComparison.Ordinal);
            // The address ends the message so that the player can still write by other means.
            Assert.EndsWith(HudController.FeedbackAddress, label.Text, StringComparison.Ordinal);
        }
    }

    [Fact]
    public void Coins_show_the_profile_count()
    {
        var rig = new FlowRig(mobile: false);
        rig.Seed = p => p.CoinsPlayerNumber = 1234;
        rig.Load(1);
        Assert.Equal("1,234", rig.Hud!.TextCoins!.Text);
    }

    [Fact]
    public void Invoke_fires_the_buttons_click()
    {
        var rig = new FlowRig(mobile: false);
        rig.Load(1);
        var button = new GameObject("B").AddComponent<Button>();
        int clicks = 0;
        button.AddListener(() => clicks++);
        rig.Hud!.Invoke(button);
        // A missing button must be ignored without an exception, and the count stays at 1.
        rig.Hud.Invoke(null);
        Assert.Equal(1, clicks);
    }

    /// <summary>
    /// Sets the duration on the HUD before adding the fade, and the label before both are used. The
    /// label starts at alpha 1, so its alpha later equals one minus the fade's progress.
    /// </summary>
    private static (FlowRig Rig, Label Label, GradualFadeOut Fade) FadeRig(float fadeTime)
    {
        var rig = new FlowRig(mobile: false);
        rig.Load(1);
        rig.Hud!.fadeOutTime = fadeTime;
        var go = new GameObject("Banner");
        var label = go.AddComponent<Label>();
        label.Color = new Color(1, 0.5f, 0.25f, 1);
        return (rig, label, go.AddComponent<GradualFadeOut>());
    }

    [Fact]
    public void A_fade_ends_almost_but_not_quite_transparent()
    {
        var (rig, label, fade) = FadeRig(1f);
        fade.FadeOut();
        // FadeOut blends once at once with t = 0.01, which gives 0.99 before any frame has run.
        Assert.Equal(0.99f, label.Color.A, 3);
        rig.Host.RunFrames(120);
        Assert.False(fade.IsFading);
        // The last blend is for the last t below the duration: 0.01 plus whole frames of 1/60.
        float t = 0.01f;
        float last = t;
        // Repeats the fade's own steps: 59 frames bring t to about 0.993, and the next would pass
        // 1. The last alpha is therefore about 0.007, and 120 frames are more than enough to reach
        // it.
        while (t < 1f) { last = t; t += 1f / 60f; }
        Assert.Equal(1 - last, label.Color.A, 3);
        Assert.True(label.Color.A > 0);
    }

    [Fact]
    public void A_fade_waits_while_time_stands_still_and_a_tiny_duration_changes_nothing()
    {
        var (rig, label, fade) = FadeRig(1f);
        fade.FadeOut();
        // The fade runs on scaled time, so at scale 0 thirty frames leave it active at its first
        // blend.
        Time.TimeScale = 0;
        rig.Host.RunFrames(30);
        Assert.True(fade.IsFading);
        Assert.Equal(0.99f, label.Color.A, 3);

        // A duration of 0.01 equals the starting t, which is then not below the duration, so no
        // blend takes place and the fade is over at once.
        var (_, label2, fade2) = FadeRig(0.01f);
        var before = label2.Color;
        fade2.FadeOut();
        Assert.Equal(before, label2.Color);
        Assert.False(fade2.IsFading);
    }
}
