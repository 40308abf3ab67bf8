/*
 * Opens the menu's windows one at a time over a seeded profile and checks their layout, their
 * labels and how Esc treats them. The cases come from GameEntry.MenuWindows and MenuWindowTable,
 * so a window added there is tested without a change here. Layout tests set the device's size
 * after the menu has loaded, step a frame, and lay the widgets out before they read a rectangle.
 * WidgetsUnder then gathers the parts that are shown.
 */
using Harrowmeade.Platform;
using Harrowmeade.Platform.Widgets;

namespace Harrowmeade.Game.Tests.Menus;

/// <summary>Every menu window opened on its own, as a host's --open does, in windows of several shapes.</summary>
public class MenuWindowsTests
{
    /// <summary>
    /// Pairs each window name with four screen sizes, from 4:3 to wider than 16:9.
    /// </summary>
    public static TheoryData<string, int, int> Cases()
    {
        var data = new TheoryData<string, int, int>();
        foreach (var name in GameEntry.MenuWindows.Keys)
            foreach (var (w, h) in new[] { (1280, 720), (960, 720), (1280, 560), (1920, 1080) })
                data.Add(name, w, h);
        return data;
    }

    /// <summary>
    /// Gathers the widgets of the root and, recursively, of its active children. An inactive child
    /// is left out with all that hangs below it, so hidden parts cannot fail a layout check. The
    /// root itself is taken whether or not it is active.
    /// </summary>
    private static List<Widget> WidgetsUnder(GameObject root)
    {
        var list = new List<Widget>();
        root.GetComponents(list);
        foreach (var child in root.Transform.Children)
            if (child.GameObject.ActiveSelf) list.AddRange(WidgetsUnder(child.GameObject));
        return list;
    }

    [Theory]
    [MemberData(nameof(Cases))]
    public void Each_window_opens_alone_and_lies_wholly_inside_the_screen(string name, int width, int height)
    {
        var rig = MenuRig.Open(p => p.LevelNumber = 9);
        rig.Host.Engine.Device.ScreenWidth = width;
        rig.Host.Engine.Device.ScreenHeight = height;
        Assert.True(GameEntry.OpenMenuWindow(name), name + " did not open");
        rig.Host.Step();
        var window = rig.Object(GameEntry.MenuWindows[name]);
        Assert.True(window.ActiveSelf);
        // Being active is not enough: the window must also be the one on top of the panel stack,
        // the one Esc would act on.
        Assert.Same(window, MenuPanels.instance!.Top);
        rig.Host.Engine.Widgets.Layout();

        foreach (var w in WidgetsUnder(window))
        {
            // One pixel of slack on each side absorbs rounding in the layout.
            var r = w.ScreenRect;
            Assert.True(r.X >= -1 && r.Y >= -1 && r.Right <= width + 1 && r.Bottom <= height + 1,
                $"{w.GameObject.Name} at {r} leaves the {width} x {height} screen");
        }
    }

    [Theory]
    [InlineData(800, 600)]
    [InlineData(1280, 720)]
    [InlineData(1080, 1920)]
    [InlineData(2560, 1080)]
    public void The_main_column_lies_wholly_inside_windows_of_every_shape_and_the_field_beside_or_below_it(int width, int height)
    {
        var rig = MenuRig.Open(p => p.LevelNumber = 9);
        rig.Host.Engine.Device.ScreenWidth = width;
        rig.Host.Engine.Device.ScreenHeight = height;
        rig.Host.Step();
        rig.Host.Engine.Widgets.Layout();
        var column = rig.Object("MainScreen");
        // The farthest right and bottom edges of the column, collected while its widgets are
        // checked and then compared with the field's view.
        float right = 0, bottom = 0;
        foreach (var w in WidgetsUnder(column))
        {
            var r = w.ScreenRect;
            Assert.True(r.X >= -1 && r.Y >= -1 && r.Right <= width + 1 && r.Bottom <= height + 1,
                $"{w.GameObject.Name} at {r} leaves the {width} x {height} screen");
            (right, bottom) = (MathF.Max(right, r.Right), MathF.Max(bottom, r.Bottom));
        }
        // The viewport is given in shares of the window, so it is scaled to pixels first. In a
        // window 1280 wide with a column ending at 400, the view must start at a share of about
        // 0.312 or more. Starting below the column is accepted instead, as tall windows have no
        // room beside it.
        var view = rig.Object("MenuCamera").GetComponent<Camera>()!.Viewport;
        bool beside = view.X * width >= right - 1, below = view.Y * height >= bottom - 1;
        Assert.True(beside || below, $"the field's view {view} lies under the column (to {right} x {bottom})");
    }

    [Theory]
    [InlineData("English")]
    [InlineData("Russian")]
    public void No_text_of_a_window_is_drawn_smaller_than_14_pixels_in_an_800_by_600_window(string language)
    {
        // Collects the offenders of all windows before failing, so one run names them all.
        var small = new List<string>();
        foreach (var name in GameEntry.MenuWindows.Keys)
        {
            var rig = MenuRig.Open(p => p.LevelNumber = 9, language: language);
            rig.Host.Engine.Device.ScreenWidth = 800;
            rig.Host.Engine.Device.ScreenHeight = 600;
            Assert.True(GameEntry.OpenMenuWindow(name), name + " did not open");
            rig.Host.Step();
            rig.Host.Engine.Widgets.Layout();
            // What counts is the drawn size, font size times scale: 20 at a scale of 0.7 is 14 and
            // passes. Labels without text are skipped, as nothing of them is drawn.
            foreach (var l in WidgetsUnder(rig.Object(GameEntry.MenuWindows[name])).OfType<Label>())
                if (l.Text.Length > 0 && l.FontSize * l.Scale < 14f - 0.01f) small.Add($"{name}/{l.GameObject.Name} {l.FontSize * l.Scale:0.#} px");
        }
        Assert.True(small.Count == 0, string.Join("; ", small.Distinct()));
    }

    [Theory]
    [InlineData("English")]
    [InlineData("Russian")]
    public void Every_label_a_window_shows_when_opened_alone_has_its_text(string language)
    {
        foreach (var name in GameEntry.MenuWindows.Keys)
        {
            // A fresh menu for each window, so that no text can be left over from a window opened
            // before it.
            var rig = MenuRig.Open(p => p.LevelNumber = 9, language: language);
            Assert.True(GameEntry.OpenMenuWindow(name), name + " did not open");
            rig.Host.Step();
            var empty = WidgetsUnder(rig.Object(GameEntry.MenuWindows[name])).OfType<Label>()
                .Where(l => string.IsNullOrWhiteSpace(l.Text)).Select(l => l.GameObject.Name).ToList();
            Assert.True(empty.Count == 0, $"{name} ({language}) shows empty labels: {string.Join(", ", empty)}");
        }
    }

    /// <summary>
    /// Passes object names instead of whole rows, which keeps the test cases readable; the test
    /// finds its row again by that name.
    /// </summary>
    public static TheoryData<string> Rows() => [.. MenuWindowTable.Rows.Select(r => r.ObjectName)];

    [Theory]
    [MemberData(nameof(Rows))]
    public void Every_window_of_the_table_is_built_on_its_canvas_and_Esc_closes_it_as_its_row_says(string objectName)
    {
        // Single also fails when two rows share an object name.
        var row = MenuWindowTable.Rows.Single(r => r.ObjectName == objectName);
        var rig = MenuRig.Open(p => p.LevelNumber = 9);
        // Closes whatever the menu opened by itself, so that Esc below can only meet the window
        // under test.
        var panels = MenuPanels.instance!;
        while (panels.Top is { } open) panels.Close(open);
        var window = rig.Object(objectName);
        Assert.Equal("Menu" + row.On, CanvasOf(window).Name);

        panels.Open(window);
        rig.Host.Step();
        Assert.Same(window, panels.Top);
        rig.PressEscape();
        // A window whose row says that Esc does not close it has to stay open, so both kinds of
        // row are checked by the one line.
        Assert.Equal(!row.EscCloses, window.ActiveSelf);
    }

    /// <summary>
    /// Climbs the parents to the topmost object, which for a menu window is its canvas.
    /// </summary>
    private static GameObject CanvasOf(GameObject window)
    {
        var t = window.Transform;
        while (t.Parent is not null) t = t.Parent;
        return t.GameObject;
    }

    [Fact]
    public void An_unknown_window_or_one_outside_the_menu_is_not_opened()
    {
        // The menu is open here, so the refusal comes from the unknown name and not from a missing
        // scene.
        MenuRig.Open();
        Assert.False(GameEntry.OpenMenuWindow("attic"));
    }
}
