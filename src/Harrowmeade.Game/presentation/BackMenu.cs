using Harrowmeade.Platform;

namespace Harrowmeade.Game;

/// <summary>What the game scene's back-to-menu buttons do: the scene flow's way to the menu.</summary>
public sealed class BackMenu : Component
{
    public void BackToMenu() => SceneController.instance?.BackToMenu();
}
