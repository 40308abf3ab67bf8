using System.Numerics;
using Harrowmeade.Platform;
using Harrowmeade.Platform.Widgets;

namespace Harrowmeade.Game;

/// <summary>
/// The road to the boss: five stage images joined by four bars, level numbers under them, the boss crown last. A lit
/// image turns gold; a bar fills one step every 0.05 s, so a whole bar takes about a second.
/// </summary>
public sealed partial class LevelBarsController
{
    /// <summary>Each animation step adds 5 to a bar (of 100)…</summary>
    internal const int SceneStepAnimSliders = 5;
    /// <summary>…every 0.05 s.</summary>
    internal const float SceneTimeStepAnim = 0.05f;
    /// <summary>After the boss's crown lights, the finished stage stays on show this long before the next one appears.</summary>
    internal const float SceneTimeEndAnimImgTimeAnim = 1.5f;
    /// <summary>A lit image fades to gold in this time.</summary>
    internal const float LightTime = 0.35f;

    internal const float ImageSize = 46;

    private static readonly Color Dark = new(0.32f, 0.35f, 0.42f);
    private static readonly Color BossDark = new(0.45f, 0.25f, 0.27f);

    internal static LevelBarsController Build(GameObject parent, Vector2 offset, Vector2 size, TranslateControllerMenu texts)
    {
        var panel = UiKit.Node("LevelBars", parent, UiKit.TopLeft, size, offset);
        UiKit.Panel(panel, UiKit.PanelColor, 16);
        var bars = panel.AddComponent<LevelBarsController>();
        bars.StepAnimSliders = SceneStepAnimSliders;
        bars.TimeStepAnim = SceneTimeStepAnim;
        bars.TimeEndAnimImgTimeAnim = SceneTimeEndAnimImgTimeAnim;
        texts.TextProgress = UiKit.TextAt(panel, "TextProgress", "Road to the boss", 22, UiKit.Top, new Vector2(size.X - 32, 30), new Vector2(0, 8));

        float margin = 24, top = 46;
        float gap = (size.X - 2 * margin - 5 * ImageSize) / 4;
        var sliders = new Slider[4];
        for (int k = 0; k < 4; k++)
        {
            float x = margin + ImageSize * (k + 1) + gap * k - 6;
            var go = UiKit.Node("Slider" + (k + 1), panel, UiKit.TopLeft, new Vector2(gap + 12, 16), new Vector2(x, top + ImageSize / 2 - 8));
            var slider = go.AddComponent<Slider>();
            slider.MinValue = 0;
            slider.MaxValue = 100;
            // Shown, never dragged: it takes no pointer and has no knob.
            slider.RaycastTarget = false;
            slider.ShowHandle = false;
            slider.FillColor = UiKit.Gold;
            sliders[k] = slider;
        }
        (bars.Slider1, bars.Slider2, bars.Slider3, bars.Slider4) = (sliders[0], sliders[1], sliders[2], sliders[3]);

        var images = new Animator[5];
        var labels = new Label[5];
        for (int k = 0; k < 5; k++)
        {
            bool boss = k == 4;
            float x = margin + k * (ImageSize + gap);
            var go = UiKit.Node(boss ? "AnimImgEnd" : "AnimImg" + (k + 1), panel, UiKit.TopLeft, new Vector2(ImageSize, ImageSize), new Vector2(x, top));
            var image = go.AddComponent<Image>();
            image.Sprite = new Sprite(go.Name, boss ? SpriteShape.Crown : SpriteShape.Star, Color.White);
            image.Color = boss ? BossDark : Dark;
            image.RaycastTarget = false;
            images[k] = StageAnimator(go, boss ? BossDark : Dark);
            labels[k] = UiKit.TextAt(panel, "TextLevelSlider" + (k + 1), (k + 1).ToString(System.Globalization.CultureInfo.InvariantCulture), 20,
                UiKit.TopLeft, new Vector2(ImageSize + 24, 26), new Vector2(x - 12, top + ImageSize + 4));
        }
        (bars.AnimImg1, bars.AnimImg2, bars.AnimImg3, bars.AnimImg4, bars.AnimImgEnd) = (images[0], images[1], images[2], images[3], images[4]);
        (bars.TextLevelSlider1, bars.TextLevelSlider2, bars.TextLevelSlider3, bars.TextLevelSlider4, bars.TextLevelSlider5) =
            (labels[0], labels[1], labels[2], labels[3], labels[4]);

        // The sandbox's own levels do not count: the road is covered while it is on.
        var block = UiKit.Stretched("ExperimentalModeBlock", panel);
        UiKit.Panel(block, new Color(0.30f, 0.12f, 0.42f, 0.94f), 16);
        texts.TextExperimentalModeBlockLevelBar = UiKit.Text(block, "TextExperimentalModeBlockLevelBar", "Sandbox: levels do not count", 22, TextAlignment.Center, inset: 16);
        block.SetActive(false);
        bars.ExperimentalModeBlock = block;
        return bars;
    }

    /// <summary>"IsStart" fades the image to gold, "IsStartVerse" back to its dark shade.</summary>
    private static Animator StageAnimator(GameObject go, Color dark)
    {
        var animator = go.AddComponent<Animator>();
        animator.AddState(new Animator.State("Light", LightTime, (o, t) => Tint(o, dark, UiKit.Gold, t)));
        animator.AddState(new Animator.State("Dark", LightTime, (o, t) => Tint(o, UiKit.Gold, dark, t)));
        animator.AddTransition(LevelBarsController.IsStart, true, "Light");
        animator.AddTransition(LevelBarsController.IsStartVerse, true, "Dark");
        return animator;
    }

    private static void Tint(GameObject o, Color from, Color to, float t)
    {
        if (o.GetComponent<Image>() is { } image) image.Color = Color.Lerp(from, to, t);
    }
}
