using System.Numerics;

namespace Trackvale.Engine;

/// <summary>
/// The input of one runtime: at the start of every frame it asks its <see cref="Source"/> for the
/// devices' state and keeps it, with the frame before, for the rest of the frame.
/// </summary>
public sealed class InputSystem : EngineSystem
{
    private InputState _current = new();
    private InputState _previous = new();
    private string _typed = "";

    public override int Order => FrameOrder.Systems.Input;

    /// <summary>Where input comes from; with none every frame is empty.</summary>
    public IInputSource? Source { get; set; }

    /// <summary>This frame's state.</summary>
    public InputState Current => _current;

    /// <summary>The previous frame's state.</summary>
    public InputState Previous => _previous;

    /// <summary>The size of the window (or of the simulated screen) in pixels; the source may report a new one each frame.</summary>
    public int ScreenWidth { get; set; } = 1280;
    public int ScreenHeight { get; set; } = 720;

    /// <summary>Pixels per inch, used to size strokes; 96 for a desktop monitor.</summary>
    public float ScreenDpi { get; set; } = 96f;

    /// <summary>Vibration requests so far; the desktop turns new ones into gamepad rumble.</summary>
    public int VibrationCount { get; private set; }

    public void Vibrate() => VibrationCount++;

    protected internal override void OnFrameStart() => Latch(Runtime.UnscaledFrameTime);

    /// <summary>Takes a new frame from the source (the runtime calls this at the start of each frame).</summary>
    public void Latch(float deltaTime)
    {
        (_previous, _current) = (_current, _previous);
        _current.Clear();
        Source?.Fill(_current, deltaTime);

        for (var i = 0; i < _current.TouchCount; i++)
        {
            var t = _current.GetTouch(i);
            t.DeltaPosition = Vector2.Zero;
            t.DeltaTime = 0f;
            if (t.Phase != TouchPhase.Began && FindPrevious(t.FingerId, out var before))
            {
                t.DeltaPosition = t.Position - before.Position;
                t.DeltaTime = deltaTime;
            }
            _current.SetTouch(i, t);
        }

        _typed = _current.Typed.Length == 0 ? "" : _current.Typed.ToString();
        if (_current.ScreenWidth > 0 && _current.ScreenHeight > 0)
        {
            ScreenWidth = _current.ScreenWidth;
            ScreenHeight = _current.ScreenHeight;
        }
    }

    private bool FindPrevious(int fingerId, out Touch touch)
    {
        for (var i = 0; i < _previous.TouchCount; i++)
        {
            var t = _previous.GetTouch(i);
            if (t.FingerId == fingerId && t.Phase != TouchPhase.Ended && t.Phase != TouchPhase.Canceled)
            {
                touch = t;
                return true;
            }
        }
        touch = default;
        return false;
    }

    public bool ButtonHeld(int button) => _current.IsButtonHeld(button);
    public bool ButtonDown(int button) => _current.IsButtonHeld(button) && !_previous.IsButtonHeld(button);
    public bool ButtonUp(int button) => !_current.IsButtonHeld(button) && _previous.IsButtonHeld(button);
    public bool KeyHeld(Key key) => _current.IsKeyHeld(key);
    public bool KeyDown(Key key) => _current.IsKeyHeld(key) && !_previous.IsKeyHeld(key);
    public bool KeyUp(Key key) => !_current.IsKeyHeld(key) && _previous.IsKeyHeld(key);

    /// <summary>Any key or pointer button went down this frame.</summary>
    public bool AnyDown
    {
        get
        {
            for (var i = 1; i < InputState.KeySlots; i++)
                if (KeyDown((Key)i)) return true;
            for (var b = 0; b < InputState.ButtonCount; b++)
                if (ButtonDown(b)) return true;
            return false;
        }
    }

    /// <summary>Characters typed this frame.</summary>
    public string Typed => _typed;
}
