/*
 * Checks the widget layer: rich text parsing, label caching, slider values, canvas scaling, layout
 * and pointer input. The pointer tests share Panel, which builds a 1280 x 720 canvas with one
 * button and one slider and lays it out once. They then set pointer and button state on the host's
 * input and call Step, so the engine sees each state in a frame of its own. The other tests use a
 * widget, a canvas or the parser directly.
 */
using System.Numerics;
using Harrowmeade.Platform;
using Harrowmeade.Platform.Widgets;

namespace Harrowmeade.Platform.Tests;

public class WidgetTests
{
    /// <summary>
    /// Each expected run is written as its text, a bar and its colour, with nothing after the bar
    /// when it has none. Colours nest: in the fourth case the first closing tag ends #FFFFFF and
    /// returns to #00A3E9 for z, and the second leaves w uncoloured. An opening tag that is
    /// malformed or lacks its closing bracket stays as text, a closing tag with no open colour is
    /// dropped, and empty runs are left out.
    /// </summary>
    public static TheoryData<string, string[]> RichTextCases => new()
    {
        { "plain", ["plain|"] },
        { "<#E91300>Red</color> wins", ["Red|#E91300", " wins|"] },
        { "a</color>b", ["a|", "b|"] },
        { "<#00A3E9>x<#FFFFFF>y</color>z</color>w", ["x|#00A3E9", "y|#FFFFFF", "z|#00A3E9", "w|"] },
        { "<#GGGGGG>bad</color>", ["<#GGGGGG>bad|"] },
        { "<b>tag</b>", ["<b>tag</b>|"] },
        { "\n- <#13E900>Green</color>", ["\n- |", "Green|#13E900"] },
        { "<#E91300>open to the end", ["open to the end|#E91300"] },
        { "1 < 2 <#E91300", ["1 < 2 <#E91300|"] },
        { "<#E91300></color>", [] },
        { "", [] },
    };

    [Theory]
    [MemberData(nameof(RichTextCases))]
    public void Rich_text_splits_colour_runs_and_tolerates_stray_closing_tags(string text, string[] expected)
    {
        static string Hex(Color? c) => c is Color k ? $"#{k.R8:X2}{k.G8:X2}{k.B8:X2}" : "";
        var runs = RichText.Parse(text).Select(r => r.Text + "|" + Hex(r.Color)).ToArray();
        Assert.Equal(expected, runs);
    }

    [Fact]
    public void A_label_parses_again_only_when_its_text_changes_and_a_new_count_costs_no_garbage()
    {
        var label = new Label { Text = "<#E91300>70 — Red</color> and more" };
        Assert.Equal(["70 — Red", " and more"], label.Runs.Select(r => r.Text));
        int version = label.TextVersion;

        label.Text = "<#E91300>70 — Red</color> and more";
        Assert.Equal(version, label.TextVersion);

        // What a top list does every few frames: a new count in the same markup.
        string[] counts = ["<#E91300>71 — Red</color> and more", "<#E91300>72 — Red</color> and more"];
        // A first change to a text of the same length, read back once, keeps one-time costs of
        // this path out of the measurement.
        label.Text = counts[1];
        _ = label.Runs;
        long before = GC.GetAllocatedBytesForCurrentThread();
        label.Text = counts[0];
        // Read inside the measured span, so that parsing put off until the runs are asked for is
        // counted too. The check of the text comes later because ToString allocates.
        var runs = label.Runs;
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.NotEqual(version, label.TextVersion);
        Assert.Equal("71 — Red", runs[0].Span.ToString());
        Assert.Equal(0, allocated);
    }

    [Fact]
    public void Slider_clamps_rounds_and_reports_every_change_including_changes_by_code()
    {
        TestScene.Host(() => { });
        var slider = new GameObject("s").AddComponent<Slider>();
        var seen = new List<float>();
        slider.MinValue = 2;
        slider.MaxValue = 10;
        slider.WholeNumbers = true;
        // Added after the limits are set, so only the assignments below can reach the list.
        slider.AddListener(seen.Add);

        slider.Value = 4.6f;
        slider.Value = 4.6f;
        slider.Value = 50;
        slider.Value = -3;
        slider.SetValueWithoutNotify(7);

        // 4.6 rounds to 5, and the second 4.6 changes nothing and is not reported. 50 is clamped
        // to 10 and -3 to 2, while the 7 is stored without a report.
        Assert.Equal<float>([5f, 10f, 2f], seen);
        Assert.Equal(7, slider.Value);
    }

    /// <summary>
    /// Clicks is a one-element array so that the listener and the test share one counter; an int in
    /// the tuple would be a copy. On screen the button covers x 100 to 300 and y 100 to 200, the
    /// slider x 100 to 500 and y 400 to 440.
    /// </summary>
    private static (HeadlessHost Host, Button Button, Slider Slider, int[] Clicks) Panel()
    {
        Button? button = null;
        Slider? slider = null;
        var clicks = new int[1];
        var host = TestScene.Host(() =>
        {
            var canvasGo = new GameObject("canvas");
            var canvas = canvasGo.AddComponent<Canvas>();
            canvas.ReferenceWidth = 1280;
            canvas.ReferenceHeight = 720;
            var b = new GameObject("button", canvasGo.Transform);
            b.AddComponent<RectTransform>().Pin(new Vector2(0, 0), new Vector2(200, 100), new Vector2(100, 100));
            button = b.AddComponent<Button>();
            button.AddListener(() => clicks[0]++);
            var s = new GameObject("slider", canvasGo.Transform);
            s.AddComponent<RectTransform>().Pin(new Vector2(0, 0), new Vector2(400, 40), new Vector2(100, 400));
            slider = s.AddComponent<Slider>();
            slider.MaxValue = 100;
        });
        host.Engine.Widgets.Layout();
        return (host, button!, slider!, clicks);
    }

    [Fact]
    public void Layout_scales_with_the_window_and_the_hit_test_finds_widgets()
    {
        var (host, button, _, _) = Panel();
        Assert.Equal(new RectF(100, 100, 200, 100), button.ScreenRect);
        Assert.True(host.Engine.Widgets.IsPointerOverWidget(new Vector2(150, 150)));
        Assert.False(host.Engine.Widgets.IsPointerOverWidget(new Vector2(50, 50)));

        host.Engine.Device.ScreenWidth = 2560;
        host.Engine.Device.ScreenHeight = 1440;
        host.Engine.Widgets.Layout();
        // The window is now twice the reference size both ways (2560 / 1280 and 1440 / 720), so
        // position and size both double.
        Assert.Equal(new RectF(200, 200, 400, 200), button.ScreenRect);
    }

    /// <summary>Code that slides a widget by its transform (a selection cursor gliding along a row) moves what is drawn and what is hit.</summary>
    [Fact]
    public void A_widget_objects_local_position_moves_it_and_its_children_on_screen()
    {
        var (host, button, _, clicks) = Panel();
        var child = new GameObject("badge", button.Transform);
        child.AddComponent<RectTransform>().Pin(new Vector2(0, 0), new Vector2(20, 20), Vector2.Zero);
        var badge = child.AddComponent<Image>();

        button.Transform.LocalPosition = new System.Numerics.Vector3(90, 30, 0);
        host.Engine.Widgets.Layout();

        // The local position adds to the pinned one: 100 + 90 and 100 + 30. The badge, pinned at
        // zero in the button, gets the same corner.
        Assert.Equal(new RectF(190, 130, 200, 100), button.ScreenRect);
        Assert.Equal(new RectF(190, 130, 20, 20), badge.ScreenRect);
        // This point lies only in the button's old rectangle, and (380, 220) below only in the new
        // one, so a hit test on stale bounds would fail both checks.
        host.Click(new Vector2(120, 120));
        Assert.Equal(0, clicks[0]);
        host.Click(new Vector2(380, 220));
        Assert.Equal(1, clicks[0]);
    }

    [Fact]
    public void A_click_fires_only_when_released_over_the_pressed_button()
    {
        var (host, _, _, clicks) = Panel();
        host.Click(new Vector2(150, 150));
        Assert.Equal(1, clicks[0]);

        host.Input.SetPointer(new Vector2(150, 150));
        host.Input.SetMouseButton(0, true);
        host.Step();
        host.Input.SetPointer(new Vector2(900, 600));
        // The pointer leaves the button in a frame of its own while the mouse button is still
        // held, so the release happens over empty canvas.
        host.Step();
        host.Input.SetMouseButton(0, false);
        host.Step();
        Assert.Equal(1, clicks[0]);
    }

    [Fact]
    public void Dragging_a_slider_follows_the_pointer_along_its_width()
    {
        var (host, _, slider, _) = Panel();
        host.Input.SetPointer(new Vector2(200, 420));
        host.Input.SetMouseButton(0, true);
        host.Step();
        // The pointer is 100 units into a width of 400, a quarter of the 0 to 100 range.
        Assert.Equal(25, slider.Value, 3);
        host.Input.SetPointer(new Vector2(1000, 420));
        host.Step();
        // x = 1000 is far past the slider's right edge at 500: the drag goes on outside the widget
        // and the value stops at the maximum.
        Assert.Equal(100, slider.Value, 3);
        host.Input.SetMouseButton(0, false);
        host.Step();
        host.Input.SetPointer(new Vector2(100, 420));
        host.Step();
        // x = 100 is the left edge and would give 0 if the drag had outlived the release.
        Assert.Equal(100, slider.Value, 3);
    }

    /// <summary>
    /// Match 0 takes the width ratio alone and 1 the height ratio: 1920 x 540 gives 1 and 0.5. The
    /// test sets no reference size, so the results also fix the default at 1920 x 1080.
    /// </summary>
    [Theory]
    [InlineData(1920, 1080, 0.5f, 1f)]
    [InlineData(960, 540, 0.5f, 0.5f)]
    [InlineData(1920, 540, 0f, 1f)]
    [InlineData(1920, 540, 1f, 0.5f)]
    public void Canvas_scale_blends_width_and_height(int w, int h, float match, float expected)
    {
        TestScene.Host(() => { });
        var canvas = new GameObject("c").AddComponent<Canvas>();
        canvas.MatchWidthOrHeight = match;
        Assert.Equal(expected, canvas.ScaleFactor(w, h), 3);
    }

    /// <summary>
    /// The blend at 0.5 is the geometric mean: 1280 x 400 has ratios 0.6667 and 0.3704, which give
    /// 0.4969. At that scale the canvas would be about 537 high in a window of 400, so FitInside
    /// takes the smaller ratio, 0.3704. At 1280 x 720 both ratios are equal and the flag changes
    /// nothing.
    /// </summary>
    [Theory]
    [InlineData(1280, 720, false, 0.6667f)]
    [InlineData(1280, 720, true, 0.6667f)]
    [InlineData(1280, 400, false, 0.4969f)]
    [InlineData(1280, 400, true, 0.3704f)]
    [InlineData(700, 1400, true, 0.3646f)]
    public void A_canvas_that_fits_inside_never_grows_past_the_window(int w, int h, bool fit, float scale)
    {
        var canvas = new Canvas { ReferenceWidth = 1920, ReferenceHeight = 1080, MatchWidthOrHeight = 0.5f, FitInside = fit };
        Assert.Equal(scale, canvas.ScaleFactor(w, h), 3);
    }
}
