/*
 * Forwards each read to the current engine's InputState and stores nothing itself, so answers
 * reflect that state at the moment of the call.
 */
using System.Numerics;

namespace Harrowmeade.Platform;

/// <summary>Game-code view of the frame's input.</summary>
public static class Input
{
    private static InputState State => Engine.Current.Input;

    public static Vector2 MousePosition => State.PointerPosition;
    public static float MouseWheel => State.Wheel;
    public static bool GetMouseButton(int button) => State.GetMouseButton(button);
    /// <summary>
    /// Down and up can both be true in one frame, when a click starts and ends within it.
    /// </summary>
    public static bool GetMouseButtonDown(int button) => State.GetMouseButtonDown(button);
    public static bool GetMouseButtonUp(int button) => State.GetMouseButtonUp(button);
    public static bool GetKey(Key key) => State.GetKey(key);
    public static bool GetKeyDown(Key key) => State.GetKeyDown(key);
    public static IReadOnlyList<Touch> Touches => State.Touches;
}
