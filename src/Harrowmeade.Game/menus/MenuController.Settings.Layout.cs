using System.Numerics;
using Harrowmeade.Platform;

namespace Harrowmeade.Game;

public sealed partial class MenuController
{
    /// <summary>
    /// The settings window: the music and sound switches, kept in the profile; the volumes, the colour-blind palette
    /// and full screen, kept apart from it; and, on a desktop, the keys beside them.
    /// </summary>
    internal static class SettingsWindow
    {
        public static readonly Vector2 WindowSize = new(1120, 480);
        public static readonly Vector2 WindowSizeWithoutKeys = new(560, 480);

        /// <summary>Rows are this much of the game HUD's size; the column starts <see cref="FirstRow"/> from the top.</summary>
        public const float SwitchScale = 0.72f;
        public const float FirstRow = 112;

        /// <summary>The column's and the key list's centres, left and right of the window's middle.</summary>
        public const float ColumnX = -270, KeysX = 270;

        public sealed record Parts(GameObject Window, GameObject Panel, AudioSettings Audio);

        public static Parts Build(GameObject canvas, MenuController menu, TranslateControllerMenu texts)
        {
            bool keys = !Application.IsMobilePlatform;
            var (window, panel) = UiKit.Window(canvas, "WindowSettings", keys ? WindowSize : WindowSizeWithoutKeys);
            texts.TextSettings = UiKit.Heading(panel, "TextSettings", "Settings", 0.6f);
            UiKit.CloseButton(panel, () => menu.SetActiveObject(window));
            var column = UiKit.SettingsColumn(canvas, panel, new Vector2(keys ? ColumnX : 0, FirstRow), SwitchScale, out _);
            (texts.TextMusics, texts.TextSounds, texts.TextColourVision, texts.TextFullScreen) = (column.Music, column.Sounds, column.ColourVision, column.FullScreen);
            // The keys of a desktop build; a phone has none of them.
            if (keys) texts.TextKeys = UiKit.KeyList(panel, new Vector2(KeysX, FirstRow), new Vector2(540, 250), 22);
            return new Parts(window, panel, column.Audio);
        }
    }
}
