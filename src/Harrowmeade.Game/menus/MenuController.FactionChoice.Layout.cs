using System.Numerics;
using Harrowmeade.Platform;
using Harrowmeade.Platform.Widgets;

namespace Harrowmeade.Game;

public sealed partial class MenuController
{
    /// <summary>
    /// The faction choice: a heading and the five colours the player may play, each its symbol on a dark disc with its name
    /// under it, both in the faction's colour, 90 units apart along the row; a ring glides to the chosen one. White is never the player's.
    /// </summary>
    internal static class FactionChoice
    {
        public static readonly Fractions[] Selectable = [Fractions.Red, Fractions.Green, Fractions.Orange, Fractions.Yellow, Fractions.Blue];

        /// <summary>Disc size; the ring around the chosen one is a little larger.</summary>
        public const float ButtonSize = 60;
        public const float CursorSize = 76;

        /// <summary>The buttons by faction, for whatever is drawn on them later (symbols).</summary>
        public sealed record Parts(GameObject Panel, GameObject Row, GameObject Cursor, IReadOnlyDictionary<Fractions, Button> Buttons);

        public static Parts Build(GameObject parent, Vector2 offset, Vector2 size, MenuController menu, TranslateControllerMenu texts)
        {
            var panel = UiKit.Node("FractionSelect", parent, UiKit.TopLeft, size, offset);
            UiKit.Panel(panel, UiKit.PanelColor, 16);
            texts.TextFractionSelect = UiKit.TextAt(panel, "TextFractionSelect", "Your faction", 22, UiKit.Top, new Vector2(size.X - 32, 30), new Vector2(0, 8));

            // The row's origin is faction 1's slot: the cursor's local x is index x 90 - 90.
            float rowWidth = MenuController.FactionButtonSpacing * (Selectable.Length - 1) + ButtonSize;
            var row = UiKit.Node("FractionButtons", panel, UiKit.TopLeft, new Vector2(ButtonSize, ButtonSize), new Vector2((size.X - rowWidth) / 2, 44));
            var buttons = new Dictionary<Fractions, Button>();
            var palette = new ColorsFraction();
            for (int i = 0; i < Selectable.Length; i++)
            {
                var f = Selectable[i];
                var color = Color.FromHex(palette.GetColorTextFraction(f)) ?? Color.White;
                float x = i * MenuController.FactionButtonSpacing;
                var go = UiKit.Node("ButtonFraction" + f, row, UiKit.TopLeft, new Vector2(ButtonSize, ButtonSize), new Vector2(x, 0));
                var button = go.AddComponent<Button>();
                // A dark disc with the faction's symbol in its colour: told apart by shape as well as by colour.
                button.Sprite = new Sprite("FractionDisc" + f, SpriteShape.Circle, Color.White);
                button.Color = FactionSymbols.BadgeBackground.WithAlpha(1);
                float inner = ButtonSize / FactionSymbols.BadgeScale;
                var symbol = UiKit.Icon(go, "FractionSymbol" + f, FactionSymbols.Shape(f), color, UiKit.Centre, new Vector2(inner, inner), Vector2.Zero);
                var shown = symbol.GameObject.AddComponent<FactionSymbolImage>();
                shown.Fraction = f;
                shown.Image = symbol;
                int index = (int)f;
                button.AddListener(() => menu.SelectFraction(index));
                buttons[f] = button;

                var name = UiKit.TextAt(row, "TextFraction" + f, f.ToString(), 16, UiKit.TopLeft, new Vector2(MenuController.FactionButtonSpacing + 6, 24),
                    new Vector2(x + ButtonSize / 2 - (MenuController.FactionButtonSpacing + 6) / 2, ButtonSize + 6));
                name.Color = color;
                name.Wrap = false;
                shown.Caption = name;
                switch (f)
                {
                    case Fractions.Red: texts.TextFractionRed = name; break;
                    case Fractions.Green: texts.TextFractionGreen = name; break;
                    case Fractions.Orange: texts.TextFractionOrange = name; break;
                    case Fractions.Yellow: texts.TextFractionYellow = name; break;
                    case Fractions.Blue: texts.TextFractionBlue = name; break;
                }
            }

            float inset = (CursorSize - ButtonSize) / 2;
            var cursor = UiKit.Node("CursorSelection", row, UiKit.TopLeft, new Vector2(CursorSize, CursorSize), new Vector2(-inset, -inset));
            var ring = cursor.AddComponent<Image>();
            ring.Sprite = new Sprite("CursorSelection", SpriteShape.Ring, Color.White);
            ring.RaycastTarget = false;
            menu.CursorSelection = cursor;
            return new Parts(panel, row, cursor, buttons);
        }
    }
}
