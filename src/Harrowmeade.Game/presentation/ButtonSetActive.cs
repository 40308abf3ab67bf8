using Harrowmeade.Platform;
using Harrowmeade.Platform.Widgets;

namespace Harrowmeade.Game;

/// <summary>A button that shows and hides a panel, its arrow pointing the way the panel will go.</summary>
public sealed class ButtonSetActive : Component
{
    [System.Diagnostics.CodeAnalysis.SuppressMessage("Naming", "CA1720", Justification = "The panel field keeps the name scenes and the other panel toggle know it by.")]
    public GameObject? Object;
    public Label? TextButton;

    /// <summary>A shown panel is hidden ("&lt;"), a hidden one shown ("&gt;"); until the first press the button keeps its scene text.</summary>
    public void SetActive() => PanelToggle.Toggle(Object, TextButton);
}
