using Harrowmeade.Platform;
using Raylib_cs;

namespace Harrowmeade.Hosting;

/// <summary>
/// Copies the window's mouse, wheel and keys into the engine's input before each frame.
/// GLFW reports no touches on the desktop (raylib only mirrors the mouse as a touch), so none are fed:
/// the game would otherwise see every click twice.
/// </summary>
public sealed class InputFeeder
{
    private static readonly MouseButton[] Buttons = [MouseButton.Left, MouseButton.Right, MouseButton.Middle];
    private readonly (Key Key, KeyboardKey Raylib)[] keys;

    public InputFeeder()
    {
        var list = new List<(Key, KeyboardKey)>();
        foreach (var k in Enum.GetValues<Key>())
        {
            if (KeyFor(k) is KeyboardKey rk) list.Add((k, rk));
        }
        keys = list.ToArray();
    }

    /// <summary>The raylib key for an engine key; null for keys the window does not report.</summary>
    public static KeyboardKey? KeyFor(Key key)
    {
        if (key == Key.None) return null;
        if (key == Key.KeypadPlus) return KeyboardKey.KpAdd;
        if (key == Key.KeypadMinus) return KeyboardKey.KpSubtract;
        string name = key.ToString();
        if (name.StartsWith("Digit", StringComparison.Ordinal))
        {
            string[] words = ["Zero", "One", "Two", "Three", "Four", "Five", "Six", "Seven", "Eight", "Nine"];
            name = words[name[5] - '0'];
        }
        return Enum.TryParse<KeyboardKey>(name, out var rk) ? rk : null;
    }

    public void Feed(InputState input)
    {
        input.SetPointer(Raylib.GetMousePosition());
        for (int b = 0; b < Buttons.Length; b++)
            ApplyButton(input, b, Raylib.IsMouseButtonDown(Buttons[b]), Raylib.IsMouseButtonPressed(Buttons[b]));
        float wheel = Raylib.GetMouseWheelMove();
        if (wheel != 0) input.AddWheel(wheel);
        for (int i = 0; i < keys.Length; i++)
        {
            var (key, rk) = keys[i];
            ApplyKey(input, key, Raylib.IsKeyDown(rk), Raylib.IsKeyPressed(rk));
        }
    }

    /// <summary>
    /// The window's state of a button after its events: held now, and whether it went down since the last frame.
    /// A click shorter than a frame (down and up between two frames) still reaches the game as a press and a release.
    /// </summary>
    public static void ApplyButton(InputState input, int button, bool down, bool pressedSinceLastFrame)
    {
        if (!down && pressedSinceLastFrame) input.SetMouseButton(button, true);
        input.SetMouseButton(button, down);
    }

    public static void ApplyKey(InputState input, Key key, bool down, bool pressedSinceLastFrame)
    {
        if (!down && pressedSinceLastFrame) input.TapKey(key);
        input.SetKey(key, down);
    }
}
