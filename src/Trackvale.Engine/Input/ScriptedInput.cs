using System.Numerics;
using System.Text;

namespace Trackvale.Engine;

/// <summary>
/// Input for tests and demos, written ahead as gestures that play out over the coming frames.
/// Gestures on one finger run one after another; fingers, keys and tilt run side by side.
/// Finger 0 is also the primary pointer (button 0 held while it is down).
/// <code>
/// host.Input.Stroke(from, to, 4);   // began, moved ×4, ended: 6 frames
/// host.Input.Tap(at);               // down one frame, up the next (after the stroke)
/// host.Input.PressKey(Key.Escape);  // held one frame, released the next
/// host.StepFrames(8);
/// </code>
/// </summary>
public sealed class ScriptedInput : IInputSource
{
    private readonly List<FingerChannel> _fingers = new();
    private readonly List<KeyChannel> _keys = new();
    private readonly StringBuilder _pendingText = new();
    private Vector3 _tiltFrom, _tiltTo;
    private int _tiltFrames, _tiltFrame;

    /// <summary>Where the pointer is (it stays where the last gesture of finger 0 left it).</summary>
    public Vector2 PointerPosition { get; private set; }

    /// <summary>The acceleration reported this frame.</summary>
    public Vector3 Acceleration { get; private set; }

    /// <summary>Nothing is queued or under way (tilt ramps excepted).</summary>
    public bool IsIdle
    {
        get
        {
            foreach (var f in _fingers) if (f.Busy) return false;
            foreach (var k in _keys) if (k.Busy) return false;
            return _pendingText.Length == 0;
        }
    }

    /// <summary>No finger has a gesture queued or under way; keys may still be down.</summary>
    public bool FingersIdle
    {
        get
        {
            foreach (var f in _fingers) if (f.Busy) return false;
            return true;
        }
    }

    /// <summary>Down one frame at <paramref name="at"/>, up the next.</summary>
    public ScriptedInput Tap(Vector2 at, int finger = 0) => Hold(at, 1, finger);

    /// <summary>
    /// Down at <paramref name="at"/> for <paramref name="frames"/> frames (began, then stationary), and
    /// lifted on the frame after (ended, or canceled when <paramref name="cancel"/>).
    /// </summary>
    public ScriptedInput Hold(Vector2 at, int frames, int finger = 0, bool cancel = false)
    {
        Channel(finger).Pending.Enqueue(new Gesture(at, at, Math.Max(1, frames), false, cancel));
        return this;
    }

    /// <summary>
    /// A finger put down at <paramref name="from"/> (began), moved in <paramref name="frames"/> even steps to
    /// <paramref name="to"/> (moved), and lifted there on the frame after (ended): frames + 2 frames in all.
    /// </summary>
    public ScriptedInput Stroke(Vector2 from, Vector2 to, int frames, int finger = 0)
    {
        Channel(finger).Pending.Enqueue(new Gesture(from, to, Math.Max(1, frames), true, false));
        return this;
    }

    /// <summary>Moves the resting pointer (no button held).</summary>
    public ScriptedInput MovePointer(Vector2 at)
    {
        PointerPosition = at;
        return this;
    }

    /// <summary>Holds a key for <paramref name="frames"/> frames and releases it on the frame after; presses of one key queue.</summary>
    public ScriptedInput PressKey(Key key, int frames = 1)
    {
        KeyChannel? channel = null;
        foreach (var k in _keys) if (k.Key == key) channel = k;
        if (channel == null) _keys.Add(channel = new KeyChannel(key));
        channel.Pending.Enqueue(Math.Max(1, frames));
        return this;
    }

    /// <summary>Sets the acceleration from the next frame on, or ramps it there evenly over <paramref name="frames"/> frames.</summary>
    public ScriptedInput Tilt(Vector3 acceleration, int frames = 0)
    {
        _tiltFrom = Acceleration;
        _tiltTo = acceleration;
        _tiltFrames = Math.Max(0, frames);
        _tiltFrame = 0;
        if (_tiltFrames == 0) Acceleration = acceleration;
        return this;
    }

    /// <summary>Types text: all of it arrives in the next frame's typed characters ('\b' backspace, '\n' Enter).</summary>
    public ScriptedInput Type(string text)
    {
        _pendingText.Append(text);
        return this;
    }

    /// <summary>Turns the mouse wheel by <paramref name="notches"/> on the next frame (positive scrolls up).</summary>
    public ScriptedInput Scroll(float notches)
    {
        _pendingScroll += notches;
        return this;
    }

    private float _pendingScroll;

    /// <summary>Drops every queued gesture, key press and text; fingers down are lifted (ended) next frame.</summary>
    public void Clear()
    {
        foreach (var f in _fingers) f.Cut();
        foreach (var k in _keys) k.Cut();
        _pendingText.Clear();
        _pendingScroll = 0f;
    }

    void IInputSource.Fill(InputState next, float deltaTime)
    {
        if (_tiltFrame < _tiltFrames)
        {
            _tiltFrame++;
            Acceleration = Vector3.Lerp(_tiltFrom, _tiltTo, (float)_tiltFrame / _tiltFrames);
        }
        next.Acceleration = Acceleration;

        foreach (var f in _fingers)
        {
            if (!f.Step(out var position, out var phase)) continue;
            next.AddTouch(f.Id, position, phase);
            if (f.Id != 0) continue;
            PointerPosition = position;
            next.SetButton(0, phase is not (TouchPhase.Ended or TouchPhase.Canceled));
        }
        next.PointerPosition = PointerPosition;

        foreach (var k in _keys) next.SetKey(k.Key, k.Step());

        next.Typed.Append(_pendingText);
        _pendingText.Clear();
        next.ScrollWheel += _pendingScroll;
        _pendingScroll = 0f;
    }

    private FingerChannel Channel(int finger)
    {
        foreach (var f in _fingers) if (f.Id == finger) return f;
        var c = new FingerChannel(finger);
        _fingers.Add(c);
        return c;
    }

    private readonly record struct Gesture(Vector2 From, Vector2 To, int Frames, bool Moves, bool Cancel)
    {
        /// <summary>Frames the gesture takes, the lifting frame included.</summary>
        public int Length => Moves ? Frames + 2 : Frames + 1;
    }

    private sealed class FingerChannel(int id)
    {
        public readonly int Id = id;
        public readonly Queue<Gesture> Pending = new();
        private Gesture? _active;
        private int _frame;
        private bool _cut;
        private Vector2 _last;

        public bool Busy => _active != null || Pending.Count > 0;

        public void Cut()
        {
            Pending.Clear();
            if (_active != null) _cut = true;
        }

        public bool Step(out Vector2 position, out TouchPhase phase)
        {
            position = default;
            phase = TouchPhase.Ended;
            if (_active == null)
            {
                if (Pending.Count == 0) return false;
                _active = Pending.Dequeue();
                _frame = 0;
            }
            var g = _active.Value;
            var last = _cut || _frame == g.Length - 1;
            if (_frame == 0 && !_cut)
            {
                position = g.From;
                phase = TouchPhase.Began;
            }
            else if (last)
            {
                position = _cut ? _last : g.To;
                phase = g.Cancel ? TouchPhase.Canceled : TouchPhase.Ended;
            }
            else if (g.Moves)
            {
                position = Vector2.Lerp(g.From, g.To, (float)_frame / g.Frames);
                phase = TouchPhase.Moved;
            }
            else
            {
                position = g.From;
                phase = TouchPhase.Stationary;
            }
            _last = position;
            _frame++;
            if (last)
            {
                _active = null;
                _cut = false;
            }
            return true;
        }
    }

    private sealed class KeyChannel(Key key)
    {
        public readonly Key Key = key;
        public readonly Queue<int> Pending = new();
        private int _left = -1;

        public bool Busy => _left >= 0 || Pending.Count > 0;

        public void Cut()
        {
            Pending.Clear();
            if (_left > 0) _left = 0;
        }

        /// <summary>Whether the key is held this frame.</summary>
        public bool Step()
        {
            if (_left < 0)
            {
                if (Pending.Count == 0) return false;
                _left = Pending.Dequeue();
            }
            // _left frames held, then one frame released
            if (_left == 0) { _left = -1; return false; }
            _left--;
            return true;
        }
    }
}
