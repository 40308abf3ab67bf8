using Harrowmeade.Platform;
using Harrowmeade.Platform.Widgets;

namespace Harrowmeade.Game;

/// <summary>A button that folds a panel away and back, its arrow pointing the way the panel will go.</summary>
public sealed class ButtonHide : Component
{
    public GameObject? ObjectHide;
    public Label? TextHide;

    /// <summary>A shown panel is hidden ("&lt;"), a hidden one shown ("&gt;"); until the first press the button keeps its scene text.</summary>
    public void SetActive() => PanelToggle.Toggle(ObjectHide, TextHide);
}
