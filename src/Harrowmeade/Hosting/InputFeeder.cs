using Harrowmeade.Platform;
using Raylib_cs;

namespace Harrowmeade.Hosting;

/// <summary>
/// Copies the window's mouse, wheel and keys into the engine's input before each frame; button presses and
/// releases go through <see cref="ButtonEvents"/> and key presses and releases into the engine's key queue, in the
/// order the window reported them, so none is lost between two frames.
/// GLFW reports no touches on the desktop (raylib only mirrors the mouse as a touch), so none are fed:
/// the game would otherwise see every click twice.
/// </summary>
public sealed class InputFeeder
{
    private static readonly MouseButton[] Buttons = [MouseButton.Left, MouseButton.Right, MouseButton.Middle];
    private readonly (Key Key, KeyboardKey Raylib)[] keys;
    private readonly Dictionary<KeyboardKey, Key> byRaylib = new();

    public InputFeeder()
    {
        var list = new List<(Key, KeyboardKey)>();
        foreach (var k in Enum.GetValues<Key>())
        {
            if (KeyFor(k) is KeyboardKey rk)
            {
                list.Add((k, rk));
                byRaylib[rk] = k;
            }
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

    private readonly ButtonEvents buttons = new();
    private readonly List<(int Key, bool Down)> keyEvents = new();
    private bool? hooked;

    public void Feed(InputState input)
    {
        if (hooked is null)
        {
            hooked = InputHooks.TryInstall(buttons, (key, down) => keyEvents.Add((key, down)), out var problem);
            if (!hooked.Value) DebugLog.Write("Mouse buttons and keys are read once a frame (" + problem + "); very short clicks may be missed");
        }
        input.SetPointer(Raylib.GetMousePosition());
        if (!hooked.Value)
        {
            for (int b = 0; b < Buttons.Length; b++)
                buttons.Observe(b, Raylib.IsMouseButtonDown(Buttons[b]), Raylib.IsMouseButtonPressed(Buttons[b]), Raylib.IsMouseButtonReleased(Buttons[b]));
        }
        buttons.Apply(input);
        float wheel = Raylib.GetMouseWheelMove();
        if (wheel != 0) input.AddWheel(wheel);
        if (hooked.Value)
        {
            foreach (var (code, down) in keyEvents)
                if (byRaylib.TryGetValue((KeyboardKey)code, out var key)) input.QueueKey(key, down);
            keyEvents.Clear();
            return;
        }
        for (int i = 0; i < keys.Length; i++)
        {
            var (key, rk) = keys[i];
            ApplyKey(input, key, Raylib.IsKeyDown(rk), Raylib.IsKeyPressed(rk));
        }
        // A key pressed and released between two frames leaves no trace in raylib's key state, only in its queue of
        // presses; every press in it counts for this frame.
        for (var rk = (KeyboardKey)Raylib.GetKeyPressed(); rk != KeyboardKey.Null; rk = (KeyboardKey)Raylib.GetKeyPressed())
            if (byRaylib.TryGetValue(rk, out var key)) input.TapKey(key);
    }

    public static void ApplyKey(InputState input, Key key, bool down, bool pressedSinceLastFrame)
    {
        if (!down && pressedSinceLastFrame) input.TapKey(key);
        input.SetKey(key, down);
    }
}
