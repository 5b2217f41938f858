using System.Numerics;

namespace Trackvale.Engine;

/// <summary>Keys the game and its desktop controls read. Escape doubles as the phone's back key.</summary>
public enum Key
{
    None = 0,
    A, B, C, D, E, F, G, H, I, J, K, L, M, N, O, P, Q, R, S, T, U, V, W, X, Y, Z,
    Digit0, Digit1, Digit2, Digit3, Digit4, Digit5, Digit6, Digit7, Digit8, Digit9,
    Escape, Enter, Space, Backspace, Tab, Delete, Insert, Home, End, PageUp, PageDown,
    Left, Right, Up, Down,
    LeftCtrl, RightCtrl, LeftShift, RightShift, LeftAlt, RightAlt,
    F1, F2, F3, F4, F5, F6, F7, F8, F9, F10, F11, F12,
    Minus, Equals, Comma, Period, Slash, Semicolon, Apostrophe, LeftBracket, RightBracket, Backslash, Grave,
}

/// <summary>The phase of a finger on the screen in one frame.</summary>
public enum TouchPhase { Began, Moved, Stationary, Ended, Canceled }

/// <summary>One finger on the screen in this frame. Positions are pixels, origin bottom-left, y up.</summary>
public struct Touch
{
    public int FingerId;
    public Vector2 Position;
    /// <summary>Movement since the finger's previous frame (zero when it began).</summary>
    public Vector2 DeltaPosition;
    /// <summary>Real seconds since the finger's previous frame (zero when it began).</summary>
    public float DeltaTime;
    public TouchPhase Phase;
    public int TapCount;

    public readonly override string ToString() => $"finger {FingerId} {Phase} at {Position}";
}
