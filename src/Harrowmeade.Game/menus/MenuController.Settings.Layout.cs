using System.Numerics;
using Harrowmeade.Platform;

namespace Harrowmeade.Game;

public sealed partial class MenuController
{
    /// <summary>The settings window: the music and sound switches, kept in the profile, and the colour-blind palette, kept apart from it.</summary>
    internal static class SettingsWindow
    {
        public static readonly Vector2 WindowSize = new(560, 350);

        /// <summary>Switch rows are this much of the game HUD's size; the next row goes <see cref="RowStep"/> further down.</summary>
        public const float SwitchScale = 0.72f;
        public const float FirstRow = 112, RowStep = 70;

        public sealed record Parts(GameObject Window, GameObject Panel, AudioSettings Audio);

        public static Parts Build(GameObject canvas, MenuController menu, TranslateControllerMenu texts)
        {
            var (window, panel) = UiKit.Window(canvas, "WindowSettings", WindowSize);
            texts.TextSettings = UiKit.Heading(panel, "TextSettings", "Settings", 0.6f);
            UiKit.CloseButton(panel, () => menu.SetActiveObject(window));
            var (settings, music, sounds) = UiKit.AudioSwitches(canvas, panel, new Vector2(0, FirstRow), RowStep, SwitchScale);
            texts.TextMusics = music;
            texts.TextSounds = sounds;

            // The palette for colour-vision deficiencies: kept in its own settings file, applied to the backdrop at once.
            texts.TextColourVision = UiKit.ColourVisionSwitch(canvas, panel, new Vector2(0, FirstRow + 2 * RowStep), SwitchScale);
            return new Parts(window, panel, settings);
        }
    }
}
