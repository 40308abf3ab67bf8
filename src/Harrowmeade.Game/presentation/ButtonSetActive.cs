using Harrowmeade.Platform;
using Harrowmeade.Platform.Widgets;

namespace Harrowmeade.Game;

/// <summary>A button that shows and hides a panel, its arrow pointing the way the panel will go.</summary>
public sealed class ButtonSetActive : Component
{
    public GameObject? Object;
    public Label? TextButton;

    /// <summary>A shown panel is hidden ("&lt;"), a hidden one shown ("&gt;"); until the first press the button keeps its scene text.</summary>
    public void SetActive() => PanelToggle.Toggle(Object, TextButton);
}
