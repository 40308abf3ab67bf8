using Harrowmeade.Platform;
using Harrowmeade.Platform.Widgets;

namespace Harrowmeade.Game;

/// <summary>What both panel-toggle buttons do: the two differ only in the names the scenes know their fields by.</summary>
internal static class PanelToggle
{
    public const string Hidden = "<";
    public const string Shown = ">";

    public static void Toggle(GameObject? panel, Label? text)
    {
        if (panel is null) return;
        bool show = !panel.ActiveSelf;
        panel.SetActive(show);
        if (text is not null) text.Text = show ? Shown : Hidden;
    }
}
