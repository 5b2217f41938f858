using System.Numerics;
using System.Text;

namespace Trackvale.Engine;

/// <summary>
/// What the input devices report for one frame: held buttons and keys, the pointer, fingers on the
/// screen, acceleration and typed text. An <see cref="IInputSource"/> fills one from scratch every frame;
/// the <see cref="InputSystem"/> derives "went down" and "went up" by comparing it with the frame before.
/// </summary>
public sealed class InputState
{
    /// <summary>Pointer buttons: 0 left (the primary pointer), 1 right, 2 middle.</summary>
    public const int ButtonCount = 3;

    private static readonly int KeyCount = Enum.GetValues<Key>().Length;

    private readonly bool[] _buttons = new bool[ButtonCount];
    private readonly bool[] _keys = new bool[KeyCount];
    private readonly List<Touch> _touches = new(10);

    /// <summary>Pointer position in pixels, origin bottom-left, y up.</summary>
    public Vector2 PointerPosition;

    /// <summary>Device acceleration in g: x across the screen, y along it, z out of it.</summary>
    public Vector3 Acceleration;

    /// <summary>Characters typed this frame; '\b' is backspace and '\n' Enter.</summary>
    public StringBuilder Typed { get; } = new();

    /// <summary>Notches the mouse wheel turned this frame: positive away from the person (scroll up).</summary>
    public float ScrollWheel;

    /// <summary>Window size reported by the source; 0 leaves <see cref="Screen"/> as it is.</summary>
    public int ScreenWidth, ScreenHeight;

    public void SetButton(int button, bool held)
    {
        if ((uint)button < ButtonCount) _buttons[button] = held;
    }

    public bool IsButtonHeld(int button) => (uint)button < ButtonCount && _buttons[button];

    public void SetKey(Key key, bool held)
    {
        if ((uint)key < (uint)KeyCount && key != Key.None) _keys[(int)key] = held;
    }

    public bool IsKeyHeld(Key key) => (uint)key < (uint)KeyCount && _keys[(int)key];

    /// <summary>Adds a finger; the input system fills in its movement since the frame before.</summary>
    public void AddTouch(int fingerId, Vector2 position, TouchPhase phase) =>
        _touches.Add(new Touch { FingerId = fingerId, Position = position, Phase = phase, TapCount = 1 });

    public int TouchCount => _touches.Count;
    public Touch GetTouch(int index) => _touches[index];
    internal void SetTouch(int index, Touch t) => _touches[index] = t;

    internal bool AnyKeyHeld(int from, int to)
    {
        for (var i = from; i < to; i++) if (_keys[i]) return true;
        return false;
    }

    internal static int KeySlots => KeyCount;

    /// <summary>Forgets everything, ready for the next frame.</summary>
    public void Clear()
    {
        Array.Clear(_buttons);
        Array.Clear(_keys);
        _touches.Clear();
        PointerPosition = default;
        Acceleration = default;
        Typed.Clear();
        ScrollWheel = 0f;
        ScreenWidth = ScreenHeight = 0;
    }
}

/// <summary>Something that reports the input devices each frame: the desktop mapping or a test script.</summary>
public interface IInputSource
{
    /// <summary>Writes this frame's state into <paramref name="next"/> (cleared beforehand).</summary>
    /// <param name="deltaTime">Real seconds since the previous frame.</param>
    void Fill(InputState next, float deltaTime);
}
