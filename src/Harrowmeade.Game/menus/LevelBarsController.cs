using System.Globalization;
using Harrowmeade.Platform;
using Harrowmeade.Platform.Widgets;

namespace Harrowmeade.Game;

/// <summary>
/// The menu's road through the current stage of five levels: five images joined by four bars, the boss image last.
/// What was already lit comes back at once; only the progress made since the last visit is animated, and five flags
/// in the save store remember what has been shown. After the boss, the last bar fills and the display resets.
/// </summary>
public sealed partial class LevelBarsController : Component, IOnStart, IOnFrame
{
    public const string IsStart = "IsStart";
    public const string IsStartVerse = "IsStartVerse";
    public const string FlagKeyPrefix = "AnimIsActivated";

    public GameObject? ExperimentalModeBlock;
    public Slider? Slider1, Slider2, Slider3, Slider4;
    public Animator? AnimImg1, AnimImg2, AnimImg3, AnimImg4, AnimImgEnd;
    public Label? TextLevelSlider1, TextLevelSlider2, TextLevelSlider3, TextLevelSlider4, TextLevelSlider5;
    public int StepAnimSliders;
    public float TimeStepAnim;
    public float TimeEndAnimImgTimeAnim;

    public bool Anim1IsActivated, Anim2IsActivated, Anim3IsActivated, Anim4IsActivated, Anim5IsActivated;
    public float CurrentTimeStepAnim;
    public float CurrentTimeEndAnimImgTimeAnim;
    public bool IsAnimationSliders;

    private static int Level => SaveInfo.instance?.LevelNumber ?? 0;

    private static int Stage => LevelController.instance?.StageLevels ?? 0;

    public void OnStart() => UpdateBlock();

    public void UpdateBlock() => ExperimentalModeBlock?.SetActive(SaveInfo.instance?.IsExperimentalMode ?? false);

    public void StartAnimationSliders()
    {
        UpdateBlock();
        LevelController.instance?.GetStage();
        IsAnimationSliders = true;
        foreach (var bar in Bars) SetBar(bar, 0);
        LevelController.instance?.GetStage();
        GetAnimationInfo();

        var images = Images;
        var bars = Bars;
        var flags = Flags;
        for (int k = 1; k <= 4; k++)
        {
            if (!flags[k - 1]) continue;
            if (images[k - 1] is { } image)
            {
                image.SetBool(IsStart, true);
                // Straight to the lit state; the speed is left raised, as nothing plays on these images again this visit.
                image.Speed = 100;
            }
            if (k >= 2) SetBar(bars[k - 2], 100);
        }

        int level = Level, stage = Stage;
        // The boss has just been beaten and the stage base has moved on: the finished stage stays on show for its last bar.
        int first = !Anim5IsActivated && Anim4IsActivated && level == stage + 1 ? stage - 4 : stage + 1;
        var labels = Labels;
        for (int i = 0; i < 5; i++)
            if (labels[i] is { } label) label.Text = (first + i).ToString(CultureInfo.InvariantCulture);
    }

    public void OnFrame()
    {
        if (!IsAnimationSliders) return;
        CurrentTimeStepAnim += Time.DeltaTime;
        if (!(CurrentTimeStepAnim > TimeStepAnim)) return;
        CurrentTimeStepAnim = 0;
        Step();
    }

    /// <summary>One animation step: the first rule that applies to the current level.</summary>
    private void Step()
    {
        int level = Level, stage = Stage;
        var images = Images;
        if (AnimImg1 is not null && !AnimImg1.GetBool(IsStart) && level == stage + 2)
        {
            AnimImg1.SetBool(IsStart, true);
            foreach (var image in images) image?.SetBool(IsStartVerse, false);
            SetAnimationInfo(1);
            return;
        }
        if (FillBar(Slider1, level == stage + 3, 2, AnimImg2)) return;
        if (FillBar(Slider2, level == stage + 4, 3, AnimImg3)) return;
        if (FillBar(Slider3, level == stage + 5, 4, AnimImg4)) return;
        if (Slider4 is not null && Slider4.Value < 100 && !Anim5IsActivated && Anim4IsActivated && level == stage + 1)
        {
            Slider4.Value += StepAnimSliders;
            SetAnimationInfo(5);
            if (Slider4.Value >= 97)
            {
                AnimImgEnd?.SetBool(IsStart, true);
                Anim5IsActivated = true;
            }
            return;
        }
        if (Anim5IsActivated)
        {
            // Only frames that take a step count toward the pause.
            CurrentTimeEndAnimImgTimeAnim += Time.DeltaTime;
            if (CurrentTimeEndAnimImgTimeAnim >= TimeEndAnimImgTimeAnim)
            {
                IsAnimationSliders = false;
                CurrentTimeEndAnimImgTimeAnim = 0;
                ResetAnimationsInfo();
                StartAnimationSliders();
            }
            return;
        }
        IsAnimationSliders = false;
    }

    private bool FillBar(Slider? bar, bool levelMatches, int flag, Animator? next)
    {
        if (bar is null || !(bar.Value < 100) || !levelMatches) return false;
        bar.Value += StepAnimSliders;
        SetAnimationInfo(flag);
        // 97, not 100: the next image lights while the bar is still finishing.
        if (bar.Value >= 97) next?.SetBool(IsStart, true);
        return true;
    }

    public void GetAnimationInfo()
    {
        Anim1IsActivated = SaveSystem.GetBool(FlagKey(1));
        Anim2IsActivated = SaveSystem.GetBool(FlagKey(2));
        Anim3IsActivated = SaveSystem.GetBool(FlagKey(3));
        Anim4IsActivated = SaveSystem.GetBool(FlagKey(4));
        Anim5IsActivated = SaveSystem.GetBool(FlagKey(5));
    }

    /// <summary>Remembers that image k has been shown lit; the file gets it with the next save.</summary>
    public void SetAnimationInfo(int k) => SaveSystem.SetBool(FlagKey(k), true);

    public void ResetAnimationsInfo()
    {
        for (int k = 1; k <= 5; k++) SaveSystem.SetBool(FlagKey(k), false);
        foreach (var image in Images) image?.SetBool(IsStart, false);
        foreach (var image in Images) image?.SetBool(IsStartVerse, true);
        SaveSystem.SaveToDisk();
        GetAnimationInfo();
    }

    public static string FlagKey(int k) => FlagKeyPrefix + k.ToString(CultureInfo.InvariantCulture);

    private Animator?[] Images => [AnimImg1, AnimImg2, AnimImg3, AnimImg4, AnimImgEnd];
    private Slider?[] Bars => [Slider1, Slider2, Slider3, Slider4];
    private Label?[] Labels => [TextLevelSlider1, TextLevelSlider2, TextLevelSlider3, TextLevelSlider4, TextLevelSlider5];
    private bool[] Flags => [Anim1IsActivated, Anim2IsActivated, Anim3IsActivated, Anim4IsActivated, Anim5IsActivated];

    private static void SetBar(Slider? bar, float value)
    {
        if (bar is not null) bar.Value = value;
    }
}
