/*
 * Drives small pieces of the interface through loaded scenes: a test sets up a MatchRig, loads the
 * menu (scene 0) or a match (scene 1), steps the host, clicks at widget centres and reads the
 * state back. Settings a scene reads as it starts, such as screen size, language and the seeded
 * profile, have to be in place before the load. The frame readout's switch is static and outlives
 * a rig, so the tests that use it switch it off again when they end. The rating tests share the
 * Menu helper, which records links in a list where a browser would open.
 */
using System.Numerics;
using Harrowmeade.Game.Tests.World;
using Harrowmeade.Platform;
using Harrowmeade.Platform.Widgets;

namespace Harrowmeade.Game.Tests.Presentation;

/// <summary>The panel toggles, the frame readout, the frame-rate setting and the rating window in the real scenes.</summary>
public class SmallUiTests
{
    /// <summary>
    /// Inactive objects are searched too, so a closed window can still be read. Single fails on
    /// none as well as on two, which also catches a component left over from an earlier scene.
    /// </summary>
    private static T Only<T>(MatchRig rig) where T : Component =>
        rig.Host.Engine.Objects.Select(o => o.GetComponent<T>()).OfType<T>().Single();

    private static GameObject Find(MatchRig rig, string name) => rig.Host.Engine.Objects.First(o => o.Name == name);

    private static Vector2 CentreOf(Widget w) => new(w.ScreenRect.X + w.ScreenRect.Width / 2, w.ScreenRect.Y + w.ScreenRect.Height / 2);

    // Panel toggles

    [Theory]
    [InlineData("ButtonChat", "Chat")]
    [InlineData("ButtonTopPlayers", "TopPlayers")]
    public void A_toggle_hides_a_shown_panel_with_less_than_and_shows_it_again_with_greater_than(string buttonName, string panelName)
    {
        var rig = new MatchRig();
        rig.LoadMatch(worldSize: 2, player: 1, red: 1);
        rig.Host.Step();
        var button = Find(rig, buttonName).GetComponent<Button>()!;
        var panel = Find(rig, panelName);
        // The caption is an object of its own, found by the button's name with "Caption" added,
        // for example "ButtonChatCaption".
        var caption = Find(rig, buttonName + "Caption").GetComponent<Label>()!;
        Assert.Equal((true, ">"), (panel.ActiveSelf, caption.Text));
        rig.Host.Click(CentreOf(button));
        Assert.Equal((false, "<"), (panel.ActiveSelf, caption.Text));
        rig.Host.Click(CentreOf(button));
        Assert.Equal((true, ">"), (panel.ActiveSelf, caption.Text));
    }

    [Fact]
    public void Both_toggle_kinds_behave_alike_and_a_missing_panel_changes_nothing()
    {
        using var store = new Persistence.StoreScope();
        var panel = new GameObject("Panel");
        var hide = new GameObject("Hide").AddComponent<ButtonHide>();
        var set = new GameObject("Set").AddComponent<ButtonSetActive>();
        // Both toggles are given the same panel, so the second call finds it hidden by the first
        // and has to show it again. A toggle reads the panel's state, not a memory of its own
        // clicks.
        hide.ObjectHide = panel;
        hide.TextHide = new GameObject("HideText").AddComponent<Label>();
        set.Object = panel;
        set.TextButton = new GameObject("SetText").AddComponent<Label>();
        set.TextButton.Text = "Top";
        hide.SetActive();
        // Each toggle writes only its own caption: "Top" stays although the panel has just been
        // hidden by the other one.
        Assert.Equal((false, "<", "Top"), (panel.ActiveSelf, hide.TextHide.Text, set.TextButton.Text));
        set.SetActive();
        Assert.Equal((true, ">"), (panel.ActiveSelf, set.TextButton.Text));
        // ObjectHide is left null here: the call must neither throw nor touch the caption.
        var lonely = new GameObject("Lonely").AddComponent<ButtonHide>();
        lonely.TextHide = new GameObject("LonelyText").AddComponent<Label>();
        lonely.TextHide.Text = "Chat";
        lonely.SetActive();
        Assert.Equal("Chat", lonely.TextHide.Text);
    }

    // Frame readout

    [Theory]
    [InlineData(1f / 60, "16.7 ms (60 fps)")]
    [InlineData(0.0333f, "33.3 ms (30 fps)")]
    [InlineData(0.0075f, "7.5 ms (133 fps)")]
    public void The_readout_shows_milliseconds_with_one_decimal_and_a_whole_frame_rate(float deltaTime, string text) =>
        Assert.Equal(text, FPSShow.Text(deltaTime));

    [Theory]
    [InlineData(1f)]
    [InlineData(0f)]
    [InlineData(4f)]
    public void The_readout_follows_real_frame_time_whatever_the_time_scale(float timeScale)
    {
        var rig = new MatchRig();
        // The switch is static and would carry over into other tests, so the finally block turns
        // it off even when an assertion fails.
        ScreenSetup.ShowFrameReadout = true;
        try
        {
            rig.LoadMatch(worldSize: 2, player: 1, red: 1);
            var readout = Only<FPSShow>(rig);
            Time.TimeScale = timeScale;
            // The host's frame time is real time: 0.025 s must read as 25.0 ms and 1 / 0.025 = 40
            // fps, even with the time scale at 0, when game time stands still.
            rig.Host.FrameTime = 0.025f;
            rig.Host.RunFrames(120);
            Assert.InRange(readout.deltaTime, 0.0249f, 0.0251f);
            var label = Assert.Single(rig.Host.Engine.OverlayCommands.Labels);
            Assert.Equal("25.0 ms (40 fps)", label.Text);
        }
        finally
        {
            ScreenSetup.ShowFrameReadout = false;
        }
    }

    /// <summary>
    /// The expected numbers are half the width and two hundredths of the height, both with the
    /// fraction dropped: 1921 / 2 gives 960, and 1080 * 2 / 100 = 21.6 gives 21.
    /// </summary>
    [Theory]
    [InlineData(1280, 720, 640, 14)]
    [InlineData(1921, 1080, 960, 21)]
    [InlineData(800, 1280, 400, 25)]
    public void The_readout_sits_at_the_top_from_the_middle_in_dark_blue_sized_by_the_screen_height(int w, int h, float left, float size)
    {
        var rig = new MatchRig();
        ScreenSetup.ShowFrameReadout = true;
        try
        {
            rig.Device.ScreenWidth = w;
            rig.Device.ScreenHeight = h;
            rig.Load(0);
            rig.Host.Step();
            var label = Assert.Single(rig.Host.Engine.OverlayCommands.Labels);
            Assert.Equal((new Vector2(left, 0), size), (label.Position, label.FontSize));
            Assert.Equal(new Color(0, 0, 0.5f, 1), label.Color);
        }
        finally
        {
            ScreenSetup.ShowFrameReadout = false;
        }
    }

    [Fact]
    public void The_readout_is_off_unless_asked_for_and_the_toggle_carries_over_to_the_next_scene()
    {
        var rig = new MatchRig();
        ScreenSetup.ShowFrameReadout = false;
        try
        {
            rig.Load(0);
            rig.Host.Step();
            Assert.Empty(rig.Host.Engine.OverlayCommands.Labels);
            ScreenSetup.ToggleFrameReadout();
            rig.Host.Step();
            Assert.Single(rig.Host.Engine.OverlayCommands.Labels);
            // Loading the match replaces the scene's objects, so a readout that is still drawn
            // shows that the switch is kept outside the scene.
            rig.Load(1);
            rig.Host.Step();
            Assert.Single(rig.Host.Engine.OverlayCommands.Labels);
            ScreenSetup.ToggleFrameReadout();
            rig.Host.Step();
            Assert.Empty(rig.Host.Engine.OverlayCommands.Labels);
        }
        finally
        {
            ScreenSetup.ShowFrameReadout = false;
        }
    }

    // Frame rate and resolution

    [Fact]
    public void Each_scene_sets_sixty_frames_a_second_and_asks_for_its_screen_in_full_screen()
    {
        var rig = new MatchRig();
        var asked = new List<(int, int, bool)>();
        rig.Device.ResolutionRequest = (w, h, full) => asked.Add((w, h, full));
        rig.Device.ScreenWidth = 1600;
        rig.Device.ScreenHeight = 900;
        // Cleared before each load, so that the 60 read afterwards can only have been set by the
        // scene just loaded.
        rig.Host.Engine.Clock.TargetFrameRate = 0;
        rig.Load(0);
        Assert.Equal(60, Time.TargetFrameRate);
        Assert.Equal((1600, 900), (Only<ApplicationFPS>(rig).xx, Only<ApplicationFPS>(rig).yy));
        rig.Host.Engine.Clock.TargetFrameRate = 0;
        rig.Load(1);
        Assert.Equal(60, Time.TargetFrameRate);
        // Two entries for two loads: each scene asks exactly once, with the device's own size.
        Assert.Equal([(1600, 900, true), (1600, 900, true)], asked);
    }

    // Rating window

    private static (MatchRig Rig, GameReview Review, List<string> Opened) Menu(int level = 10, bool reviewed = false, bool mobile = false)
    {
        var rig = new MatchRig(mobile: mobile);
        var opened = new List<string>();
        // Links land in the list that is returned, so a test sees those opened after this method
        // has ended.
        rig.Device.UrlOpener = opened.Add;
        // A player at level 10 has played before: the first-run tutorial is not in the way.
        rig.Seed = p => (p.LevelNumber, p.IsReview, p.IsNewGame) = (level, reviewed, false);
        rig.Load(0);
        rig.Host.Step();
        return (rig, Only<GameReview>(rig), opened);
    }

    private static Image[] Stars(GameReview r) => [r.Star1!, r.Star2!, r.Star3!, r.Star4!, r.Star5!];

    /// <summary>
    /// A star counts as lit by the sprite it shows, compared with the window's own EnabledStar.
    /// </summary>
    private static int Lit(GameReview r) => Stars(r).Count(s => s.Sprite == r.EnabledStar);

    [Theory]
    [InlineData(10, false, true)]
    [InlineData(15, false, true)]
    [InlineData(5, false, false)]
    [InlineData(20, true, false)]
    public void The_menu_offers_the_rating_window_at_every_fifth_level_from_ten_until_rated(int level, bool reviewed, bool shown) =>
        Assert.Equal(shown, Menu(level, reviewed).Review.GameObject.ActiveSelf);

    [Theory]
    [InlineData(1, 1, false, false)]
    [InlineData(3, 3, false, false)]
    [InlineData(4, 4, true, true)]
    [InlineData(5, 5, true, true)]
    public void A_rating_lights_its_stars_and_closes_for_three_or_less_or_offers_the_store_for_four_or_more(int rate, int lit, bool open, bool store)
    {
        var (rig, review, opened) = Menu();
        // Ratings count from 1 and the array from 0, so a rate of 4 clicks the star at index 3.
        rig.Host.Click(CentreOf(Stars(review)[rate - 1]));
        Assert.Equal((lit, open, store), (Lit(review), review.GameObject.ActiveSelf, review.ButtonReview!.ActiveSelf));
        // A low rating ends the asking just as a high one does. No link has been opened at this
        // point either, since that takes a click on the store button.
        Assert.True(SaveInfo.instance!.IsReview);
        Assert.Empty(opened);
    }

    [Fact]
    public void After_one_rating_the_stars_take_no_more_clicks()
    {
        var (rig, review, _) = Menu();
        // Four stars keep the window open, where three or fewer would close it and leave nothing
        // to click. The later clicks try one lower and one higher rating, and neither may change
        // the four.
        rig.Host.Click(CentreOf(review.Star4!));
        rig.Host.Click(CentreOf(review.Star2!));
        rig.Host.Click(CentreOf(review.Star5!));
        Assert.Equal(4, Lit(review));
        Assert.All(Stars(review), s => Assert.False(s.GetComponent<Button>()!.Interactable));
    }

    [Theory]
    [InlineData(0)]
    [InlineData(6)]
    [InlineData(-1)]
    public void A_rate_out_of_range_lights_nothing_but_still_ends_the_rating(int rate)
    {
        var (_, review, _) = Menu();
        // Called directly, because no star stands for such a rate. The window stays open without
        // the store button, yet the player counts as having rated.
        review.ReviewHandle(rate);
        Assert.Equal((0, true, false), (Lit(review), review.GameObject.ActiveSelf, review.ButtonReview!.ActiveSelf));
        Assert.True(SaveInfo.instance!.IsReview);
    }

    [Theory]
    [InlineData(false, "https://play.google.com/store/apps/details?id=com.quintavel.harrowmeade")]
    [InlineData(true, "market://details?id=com.quintavel.harrowmeade")]
    public void The_store_button_opens_the_store_page_and_closes_the_window(bool mobile, string link)
    {
        var (rig, review, opened) = Menu(mobile: mobile);
        review.GameObject.SetActive(true);
        // A rating of five brings up the store button, and the step after it gives the scene a
        // frame with the button active before it is clicked.
        review.ReviewHandle(5);
        rig.Host.Step();
        rig.Host.Click(CentreOf(review.ButtonReview!.GetComponent<Button>()!));
        Assert.Equal([link], opened);
        Assert.False(review.GameObject.ActiveSelf);
    }

    [Fact]
    public void The_rating_is_saved_and_the_window_is_not_offered_again()
    {
        var (rig, review, _) = Menu(level: 10);
        review.ReviewHandle(2);
        rig.Flow.StartScene(1);
        rig.Host.Step();
        Assert.Equal(1, rig.Host.Engine.ActiveSceneIndex);
        rig.Flow.StartScene(0);
        rig.Host.Step();
        // The level is still 10, at which an unrated player is offered the window, so a changed
        // level cannot be what keeps it closed.
        Assert.Equal((0, 10), (rig.Host.Engine.ActiveSceneIndex, SaveInfo.instance!.LevelNumber));
        Assert.False(Only<GameReview>(rig).GameObject.ActiveSelf);
    }

    [Fact]
    public void The_cross_closes_the_window_without_a_rating()
    {
        var (rig, review, opened) = Menu();
        rig.Host.Click(CentreOf(Find(rig, "ButtonReviewClose").GetComponent<Button>()!));
        Assert.False(review.GameObject.ActiveSelf);
        // Closing is not rating: IsReview stays false, which leaves the window free to ask at a
        // later level.
        Assert.False(SaveInfo.instance!.IsReview);
        Assert.Empty(opened);
    }

    /// <summary>
    /// Closed unrated at level 10 (with its cross, or Esc), the window stays closed on every return to the menu at
    /// level 10, in this run and the next, and asks again at level 15.
    /// </summary>
    [Theory]
    [InlineData("cross")]
    [InlineData("esc")]
    public void Closed_unrated_it_waits_for_the_next_fifth_level(string how)
    {
        var (rig, review, _) = Menu(level: 10);
        Assert.True(review.GameObject.ActiveSelf);
        if (how == "cross") rig.Host.Click(CentreOf(Find(rig, "ButtonReviewClose").GetComponent<Button>()!));
        else
        {
            // A tapped key takes effect only when the host runs a frame, hence the step.
            rig.Host.Input.TapKey(Key.Escape);
            rig.Host.Step();
        }
        Assert.False(review.GameObject.ActiveSelf);

        var shown = new List<bool>();
        // Each round goes to the match and back, so the menu decides afresh. The two visits at 10
        // stay quiet, and 15 is the next fifth level.
        foreach (int level in new[] { 10, 10, 15 })
        {
            SaveInfo.instance!.LevelNumber = level;
            rig.Flow.StartScene(1);
            rig.Host.Step();
            rig.Flow.StartScene(0);
            rig.Host.Step();
            shown.Add(Only<GameReview>(rig).GameObject.ActiveSelf);
        }
        // The file still says 10 although the window has just been shown at 15: the level is
        // written when the window is closed, not when it is offered.
        Assert.Equal([false, false, true], shown);
        Assert.Equal("10", File.ReadAllLines(Path.Combine(rig.Device.PersistentDataPath, DisplaySettings.FileName))
            .Single(l => l.StartsWith(DisplaySettings.ReviewClosedAtLevelKey + "=", StringComparison.Ordinal)).Split('=')[1]);
        Assert.False(SaveInfo.instance!.IsReview);
    }

    /// <summary>
    /// No program takes the store page, as the opener says at once (none installed) or when it ends (nothing took the
    /// link): the window comes back with the page's web address where the question was.
    /// </summary>
    [Theory]
    [InlineData(false, "English", "No program could open the game's page. It is at https://play.google.com/store/apps/details?id=com.quintavel.harrowmeade")]
    [InlineData(true, "English", "No program could open the game's page. It is at https://play.google.com/store/apps/details?id=com.quintavel.harrowmeade")]
    [InlineData(false, "Russian", "Не удалось открыть страницу игры. Её адрес: https://play.google.com/store/apps/details?id=com.quintavel.harrowmeade")]
    public void Without_a_program_for_the_store_page_the_window_shows_its_address(bool late, string language, string message)
    {
        var (rig, review, opened) = Menu();
        rig.Device.SystemLanguage = language;
        // The menu was first loaded before the language was set. Loading it again lets its texts
        // follow the new language, and the window has to be looked up anew because the old one
        // went with its scene.
        rig.Flow.StartScene(0);
        rig.Host.Step();
        review = Only<GameReview>(rig);
        // The failure is reported either inside the opener call or, when late, by the test
        // afterwards. In the late case the window has already closed and must come back.
        rig.Device.UrlOpener = url =>
        {
            opened.Add(url);
            if (!late) rig.Device.ReportUrlOpenFailed();
        };
        review.ReviewHandle(5);
        rig.Host.Step();
        rig.Host.Click(CentreOf(review.ButtonReview!.GetComponent<Button>()!));
        Assert.Single(opened);
        if (late)
        {
            Assert.False(review.GameObject.ActiveSelf);
            rig.Device.ReportUrlOpenFailed();
            rig.Host.Step();
        }
        Assert.True(review.GameObject.ActiveSelf);
        Assert.True(review.StoreAddress!.ActiveInHierarchy);
        Assert.False(review.Question!.ActiveSelf);
        Assert.Equal(message, review.StoreAddress.GetComponent<Label>()!.Text);
        // The address is on screen, whole: inside the panel, above the stars.
        rig.Host.Engine.Widgets.Layout();
        var text = review.StoreAddress.GetComponent<Label>()!.ScreenRect;
        var star = review.Star1!.ScreenRect;
        Assert.True(text.Bottom <= star.Y, $"the address ({text}) runs into the stars ({star})");
    }
}
