using System.Globalization;
using System.Numerics;
using Harrowmeade.Platform;
using Harrowmeade.Platform.Widgets;

namespace Harrowmeade.Game;

/// <summary>
/// The main menu: the coin count, the faction choice with a cursor that glides to the chosen button, the start of the
/// progress bars, the tutorial on a new profile, and the panels that menu buttons toggle.
/// </summary>
public sealed partial class MenuController : Component, IOnCreate, IOnStart, IOnFrame, IOnPhysicsStep
{
    public static MenuController? instance;

    /// <summary>Distance between neighbouring faction buttons along the cursor's local x axis; faction 1 sits at 0.</summary>
    public const float FactionButtonSpacing = 90;

    public Label? TextCoins;
    public LevelBarsController? LevelBarsController;
    public GameObject? CursorSelection;
    public Vector3 CursorSelectionPositionMove;
    public bool CursorSelectionIsActive;
    public GameObject? Training;

    /// <summary>The tutorial's reset, run right after its panel is shown; the scene wires it to the tutorial on the panel.</summary>
    public Action? ResetTraining;

    public void OnCreate() => instance = StaticState.Publish(this, static () => instance = null);

    public void OnStart()
    {
        var profile = SaveInfo.instance;
        SelectFraction(profile?.PlayerFractionNumber ?? 0);
        LevelBarsController?.StartAnimationSliders();
        UpdateCoins();
        if (profile is { IsNewGame: true }) StartTraining();
    }

    public void SelectFraction(int fraction)
    {
        AudioController.instance?.ClickPlay();
        if (SaveInfo.instance is { } profile) profile.PlayerFractionNumber = fraction;
        CursorSelectionPositionMove = new Vector3(fraction * FactionButtonSpacing - FactionButtonSpacing, 0, 0);
        CursorSelectionIsActive = true;
    }

    public void StartTraining()
    {
        Training?.SetActive(true);
        ResetTraining?.Invoke();
    }

    /// <summary>Shows a hidden panel or hides a shown one, with the click sound.</summary>
    public void SetActiveObject(GameObject panel)
    {
        AudioController.instance?.ClickPlay();
        panel?.SetActive(!panel.ActiveSelf);
    }

    /// <summary>20 % of the remaining way per frame: the glide slows as it arrives, and is quicker at higher frame rates.</summary>
    public void OnFrame()
    {
        if (!CursorSelectionIsActive || CursorSelection is null) return;
        var t = CursorSelection.Transform;
        var next = Vector3.Lerp(t.LocalPosition, CursorSelectionPositionMove, 0.2f);
        // Within a float's resolution of a target far from 0 (360 is one of them) a fifth of the gap rounds to nothing;
        // without this the cursor would stay "moving" forever, a hair short of its target.
        if (next == t.LocalPosition) next = CursorSelectionPositionMove;
        t.LocalPosition = next;
        if (Vector3.DistanceSquared(t.LocalPosition, CursorSelectionPositionMove) < 1e-10f) CursorSelectionIsActive = false;
    }

    /// <summary>Purchases and rewards change the coins elsewhere; the label follows by itself.</summary>
    public void OnPhysicsStep() => UpdateCoins();

    private long shownCoins = -1;

    // Runs every physics step: the text is made again only when the count moved.
    private void UpdateCoins()
    {
        if (TextCoins is null || SaveInfo.instance is not { } p || p.CoinsPlayerNumber == shownCoins) return;
        shownCoins = p.CoinsPlayerNumber;
        TextCoins.Text = NumberText.Grouped(shownCoins);
    }
}
