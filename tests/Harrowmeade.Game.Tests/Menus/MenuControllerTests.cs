/*
 * Drives the real menu scene through MenuRig and checks faction choice, coins, the tutorial,
 * windows, sound switches, quitting and starting a level. A test seeds the profile before the
 * scene loads, then clicks buttons by name or calls the controller, and reads the outcome from the
 * profile, the scene objects or the history of played sounds. That history keeps growing, so
 * sounds are counted as a difference from a number taken beforehand. Cursor movement and scene
 * changes happen in later frames, so the host has to be stepped before they are checked.
 */
using System.Numerics;
using Harrowmeade.Platform;
using Harrowmeade.Platform.Widgets;

namespace Harrowmeade.Game.Tests.Menus;

/// <summary>The main menu: faction choice with its gliding cursor, the coin label, the tutorial on a new profile, and the windows.</summary>
public class MenuControllerTests
{
    /// <summary>
    /// Widget rectangles are given by a corner and a size, so the middle lies half the size further
    /// along each axis.
    /// </summary>
    private static Vector2 Centre(RectF r) => new(r.X + r.Width / 2, r.Y + r.Height / 2);

    [Theory]
    [InlineData(Fractions.Red, 0f)]
    [InlineData(Fractions.Green, 90f)]
    [InlineData(Fractions.Orange, 180f)]
    [InlineData(Fractions.Blue, 360f)]
    public void The_cursor_glides_to_the_stored_factions_button_and_stops_there(Fractions stored, float x)
    {
        var rig = MenuRig.Open(p => p.PlayerFractionNumber = (int)stored);
        var menu = rig.Menu;
        Assert.Equal(new Vector3(x, 0, 0), menu.CursorSelectionPositionMove);
        // Red's place is at x = 0, where the cursor may already be, so a glide is demanded only
        // for the other factions.
        Assert.True(menu.CursorSelectionIsActive || x == 0);

        Assert.True(rig.Host.RunUntil(() => !menu.CursorSelectionIsActive, 400), "the cursor never came to rest");
        var at = menu.CursorSelection!.Transform.LocalPosition;
        // A squared distance below 1e-10 means within 0.00001 units, so the cursor has to land on
        // its target and not merely stop near it.
        Assert.True(Vector3.DistanceSquared(at, menu.CursorSelectionPositionMove) < 1e-10f, $"rests at {at}");

        // On screen the ring sits around the chosen disc.
        rig.Host.Engine.Widgets.Layout();
        var ring = Centre(menu.CursorSelection.GetComponent<Image>()!.ScreenRect);
        var disc = Centre(rig.On<Button>("ButtonFraction" + stored).ScreenRect);
        Assert.InRange(Vector2.Distance(ring, disc), 0, 0.5f);
    }

    [Fact]
    public void Each_frame_covers_a_fifth_of_the_remaining_way()
    {
        var rig = MenuRig.Open(p => p.PlayerFractionNumber = (int)Fractions.Red);
        // The cursor must rest at Red's x = 0 first, or the distances below would start from
        // somewhere else.
        rig.Host.RunUntil(() => !rig.Menu.CursorSelectionIsActive, 400);
        rig.Menu.SelectFraction((int)Fractions.Blue);
        var cursor = rig.Menu.CursorSelection!.Transform;
        rig.Host.Step();
        // A fifth of the 360 units to Blue is 72, which leaves 288. The next frame adds a fifth of
        // that, 57.6, and arrives at 129.6. The last argument compares to three decimal places.
        Assert.Equal(72f, cursor.LocalPosition.X, 3);
        rig.Host.Step();
        Assert.Equal(72f + 0.2f * 288f, cursor.LocalPosition.X, 3);
        Assert.True(rig.Menu.CursorSelectionIsActive);
    }

    [Fact]
    public void Clicking_a_faction_stores_it_with_a_click_and_the_same_faction_again_only_clicks()
    {
        var rig = MenuRig.Open(p => p.PlayerFractionNumber = (int)Fractions.Green);
        int clicks = MenuRig.Plays("Click");
        rig.Click("ButtonFractionYellow");
        Assert.Equal((int)Fractions.Yellow, rig.Profile.PlayerFractionNumber);
        Assert.Equal(clicks + 1, MenuRig.Plays("Click"));

        // Waits for the first glide to end, so that the second click is made on a faction already
        // chosen and reached.
        rig.Host.RunUntil(() => !rig.Menu.CursorSelectionIsActive, 400);
        rig.Click("ButtonFractionYellow");
        Assert.Equal((int)Fractions.Yellow, rig.Profile.PlayerFractionNumber);
        Assert.Equal(clicks + 2, MenuRig.Plays("Click"));

        // The same target still enters the moving state; the next frame finds it reached.
        rig.Menu.SelectFraction((int)Fractions.Yellow);
        Assert.True(rig.Menu.CursorSelectionIsActive);
        rig.Host.Step();
        Assert.False(rig.Menu.CursorSelectionIsActive);
    }

    [Theory]
    [InlineData(true, true)]
    [InlineData(false, false)]
    public void A_new_profile_opens_the_tutorial_and_a_finished_one_does_not(bool newGame, bool opened)
    {
        GameObject? training = null;
        int resets = 0;
        var rig = MenuRig.Open(p => p.IsNewGame = newGame, parts =>
        {
            training = new GameObject("Training");
            training.SetActive(false);
            var menu = parts.Get<MenuController>();
            menu.Training = training;
            menu.ResetTraining = () => resets++;
        });
        Assert.Equal(opened, training!.ActiveSelf);
        // Counting the calls, rather than noting that one happened, also catches a tutorial that
        // is reset twice.
        Assert.Equal(opened ? 1 : 0, resets);
    }

    [Fact]
    public void The_coin_label_follows_the_profile_every_physics_step()
    {
        var rig = MenuRig.Open(p => p.CoinsPlayerNumber = 40);
        Assert.Equal("40", rig.Menu.TextCoins!.Text);
        // The profile is changed directly and nothing tells the menu, so the label can only catch
        // up by reading the value again. Several frames give a physics step the chance to run.
        rig.Profile.CoinsPlayerNumber = 975;
        rig.Host.RunFrames(3);
        Assert.Equal("975", rig.Menu.TextCoins.Text);
    }

    /// <summary>
    /// The close button is found by the window's name followed by PanelClose, so a new row works
    /// only if its objects follow that naming.
    /// </summary>
    [Theory]
    [InlineData("ButtonShop", "WindowShop")]
    [InlineData("ButtonExperimentalMode", "WindowExperimentalMode")]
    [InlineData("ButtonSettings", "WindowSettings")]
    public void Every_window_opens_and_closes_with_a_click_by_its_close_button_or_by_Esc(string button, string window)
    {
        var rig = MenuRig.Open();
        var panel = rig.Object(window);
        Assert.False(panel.ActiveSelf);

        int clicks = MenuRig.Plays("Click");
        rig.Click(button);
        Assert.True(panel.ActiveSelf);
        rig.Click(window + "PanelClose");
        Assert.False(panel.ActiveSelf);
        Assert.Equal(clicks + 2, MenuRig.Plays("Click"));

        rig.Click(button);
        rig.PressEscape();
        Assert.False(panel.ActiveSelf);
        // Four clicks since the start: opening and closing by button, then opening again and
        // closing by Esc. The key must therefore sound like the button does.
        Assert.Equal(clicks + 4, MenuRig.Plays("Click"));
    }

    [Fact]
    public void Esc_closes_the_window_on_top_first_and_nothing_when_none_is_open()
    {
        var rig = MenuRig.Open();
        var settings = rig.Object("WindowSettings");
        var connection = rig.Object("WindowUnableToConnect");
        rig.Click("ButtonSettings");
        // Opened by other code, over the settings.
        HudController.instance!.SetWindowUnableToConnect();
        rig.Host.Step();

        rig.PressEscape();
        Assert.False(connection.ActiveSelf);
        Assert.True(settings.ActiveSelf);
        rig.PressEscape();
        Assert.False(settings.ActiveSelf);

        // With both windows closed, Esc must stay silent as well as close nothing.
        int clicks = MenuRig.Plays("Click");
        rig.PressEscape();
        Assert.Equal(clicks, MenuRig.Plays("Click"));
    }

    [Fact]
    public void Esc_closes_the_window_drawn_on_top_even_when_another_was_opened_after_it()
    {
        // FirstRun is needed because Open marks the tutorial as finished. The shop is opened later
        // than the tutorial and still outlives the first Esc, so drawing order decides and not the
        // order of opening.
        var rig = MenuRig.FirstRun();
        var training = rig.Object("Training");
        Assert.True(training.ActiveSelf);
        // Opened by code under the tutorial, which lies on a canvas drawn later.
        MenuPanels.instance!.Open(rig.Object("WindowShop"));
        rig.PressEscape();
        Assert.False(training.ActiveSelf);
        Assert.True(rig.Object("WindowShop").ActiveSelf);
    }

    [Theory]
    [InlineData(true, false)]
    [InlineData(false, true)]
    public void The_settings_windows_switches_show_the_profile_and_music_switched_off_stops_at_once(bool music, bool sounds)
    {
        // The seed runs after the rig has switched both sounds on, so these values replace its
        // defaults. Each row sets the two switches differently, which would expose a mix-up
        // between them.
        var rig = MenuRig.Open(p => (p.IsMusicsPlay, p.IsSoundsPlay) = (music, sounds));
        var audio = AudioSettingsOfMenu(rig);
        Assert.Equal((music ? 1f : 0f, sounds ? 1f : 0f), (audio.ToggleMusics!.Value, audio.ToggleSounds!.Value));
        Assert.Equal(music, AudioController.instance!.BackGroundMenuMusic!.IsPlaying);

        rig.OpenWindow("ButtonSettings", "WindowSettings");
        // Needed because the clicks below go to raw screen points; the rig's own Click runs the
        // layout itself.
        rig.Host.Engine.Widgets.Layout();
        rig.Host.Click(Centre(audio.ToggleMusics.ScreenRect));
        Assert.Equal(!music, rig.Profile.IsMusicsPlay);
        Assert.Equal(!music, AudioController.instance.BackGroundMenuMusic.IsPlaying);
        rig.Host.Click(Centre(audio.ToggleSounds.ScreenRect));
        Assert.Equal(!sounds, rig.Profile.IsSoundsPlay);
    }

    /// <summary>
    /// Objects without the component yield null and are dropped by OfType. Single then throws
    /// unless exactly one remains, so a second settings component in the menu would fail the test.
    /// </summary>
    private static AudioSettings AudioSettingsOfMenu(MenuRig rig) =>
        rig.Host.Engine.Objects.Select(o => o.GetComponent<AudioSettings>()).OfType<AudioSettings>().Single();

    [Fact]
    public void Toggling_a_panel_twice_leaves_it_as_it_was()
    {
        var rig = MenuRig.Open();
        var shop = rig.Object("WindowShop");
        // The window starts closed, so the first call opens it and the second has to close it
        // again.
        rig.Menu.SetActiveObject(shop);
        rig.Menu.SetActiveObject(shop);
        Assert.False(shop.ActiveSelf);
    }

    [Fact]
    public void Quit_ends_the_application_and_the_quit_step_saves_what_was_chosen()
    {
        var rig = MenuRig.Open(p => p.PlayerFractionNumber = (int)Fractions.Green);
        rig.Click("ButtonFractionOrange");
        rig.Click("ButtonQuit");
        Assert.True(rig.Host.Engine.QuitRequested);
        // The button only raises the request. Running the quit step here is what writes the
        // profile, and the stored value is then read by its key instead of from the profile
        // object.
        rig.Host.Quit();
        Assert.Equal((int)Fractions.Orange, SaveSystem.GetInt(SaveInfo.instance!.PlayerFractionName));
    }

    [Theory]
    [InlineData(false, true)]
    [InlineData(true, false)]
    public void Only_the_desktop_menu_has_a_quit_button(bool mobile, bool shown)
    {
        var rig = MenuRig.Open(mobile: mobile);
        Assert.Equal(shown, rig.Object("ButtonQuit").ActiveSelf);
    }

    [Fact]
    public void The_start_button_starts_the_next_level_with_the_chosen_faction()
    {
        var rig = MenuRig.Open(p => p.PlayerFractionNumber = (int)Fractions.Green);
        rig.Click("ButtonFractionBlue");
        rig.Click("ButtonStartGame");
        // The click asks for the scene change, and one more frame lets it take effect before the
        // active scene and the new world are read.
        rig.Host.Step();
        Assert.Equal(1, SceneLoader.ActiveIndex);
        Assert.Equal(Fractions.Blue, WorldController.instance!.PlayerFraction);
    }
}
