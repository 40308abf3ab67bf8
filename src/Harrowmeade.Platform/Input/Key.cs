namespace Harrowmeade.Platform;

/// <summary>Keys the game and the hosts care about. Escape doubles as a phone's back key.</summary>
public enum Key
{
    None, Escape, Enter, Space, Backspace, Tab, LeftAlt, RightAlt, LeftShift, RightShift, LeftControl, RightControl,
    F1, F2, F3, F4, F5, F6, F7, F8, F9, F10, F11, F12,
    Up, Down, Left, Right,
    A, B, C, D, E, F, G, H, I, J, K, L, M, N, O, P, Q, R, S, T, U, V, W, X, Y, Z,
    Digit0, Digit1, Digit2, Digit3, Digit4, Digit5, Digit6, Digit7, Digit8, Digit9,
    /// <summary>The main row's minus and equals (the plus key without Shift), and the keypad's plus and minus.</summary>
    Minus, Equal, KeypadPlus, KeypadMinus,
}
