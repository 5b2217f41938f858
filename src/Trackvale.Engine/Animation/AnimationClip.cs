using System.Numerics;

namespace Trackvale.Engine;

/// <summary>What a clip does when its time runs past its length.</summary>
public enum WrapMode
{
    /// <summary>Plays once and stops.</summary>
    Once,
    /// <summary>Starts over from the beginning.</summary>
    Loop,
    /// <summary>Holds the last pose and keeps playing.</summary>
    ClampForever,
}

/// <summary>The transform value a curve drives, local to its object.</summary>
public enum AnimatedProperty { LocalPosition, LocalEuler, LocalScale }

/// <summary>When a queued clip starts.</summary>
public enum QueueMode
{
    /// <summary>Once every clip playing now has completed (a looping clip completes at the end of its cycle).</summary>
    CompleteOthers,
    /// <summary>At once, as if not queued.</summary>
    PlayNow,
}

/// <summary>A key of a curve: a value at a time in seconds from the start of the clip.</summary>
public readonly record struct Keyframe3(float Time, Vector3 Value)
{
    public Keyframe3(float time, float x, float y, float z) : this(time, new Vector3(x, y, z)) { }
}

/// <summary>Keys of one property of one object below the animated one; values between keys are linear.</summary>
public sealed class AnimationCurve3
{
    private readonly Keyframe3[] _keys;

    internal AnimationCurve3(string path, AnimatedProperty property, Keyframe3[] keys)
    {
        if (keys.Length == 0) throw new ArgumentException("a curve needs at least one key", nameof(keys));
        Path = path;
        Property = property;
        _keys = (Keyframe3[])keys.Clone();
        Array.Sort(_keys, static (a, b) => a.Time.CompareTo(b.Time));
    }

    /// <summary>Slash-separated names from the animated object down ("" is the object itself).</summary>
    public string Path { get; }
    public AnimatedProperty Property { get; }
    public ReadOnlySpan<Keyframe3> Keys => _keys;
    public float EndTime => _keys[^1].Time;

    /// <summary>The value at <paramref name="time"/>, held at the first and last keys outside them.</summary>
    public Vector3 Evaluate(float time)
    {
        var keys = _keys;
        if (time <= keys[0].Time) return keys[0].Value;
        if (time >= keys[^1].Time) return keys[^1].Value;
        int lo = 0, hi = keys.Length - 1;
        while (hi - lo > 1)
        {
            var mid = (lo + hi) >> 1;
            if (keys[mid].Time <= time) lo = mid; else hi = mid;
        }
        var a = keys[lo];
        var b = keys[hi];
        var span = b.Time - a.Time;
        return span <= 0f ? b.Value : Vector3.Lerp(a.Value, b.Value, (time - a.Time) / span);
    }
}

/// <summary>A named, key-framed motion of an object and the objects below it.</summary>
public sealed class AnimationClip
{
    private readonly List<AnimationCurve3> _curves = new();
    private float _length;

    /// <param name="length">Seconds; 0 or less takes the time of the last key.</param>
    public AnimationClip(string name, float length = 0f, WrapMode wrap = WrapMode.Once)
    {
        Name = name;
        _length = length;
        Wrap = wrap;
    }

    public string Name { get; }
    public WrapMode Wrap { get; set; }

    public float Length
    {
        get
        {
            if (_length > 0f) return _length;
            var end = 0f;
            foreach (var c in _curves) end = MathF.Max(end, c.EndTime);
            return end;
        }
        set => _length = value;
    }

    public IReadOnlyList<AnimationCurve3> Curves => _curves;

    public AnimationClip AddCurve(string childPath, AnimatedProperty property, params Keyframe3[] keys)
    {
        _curves.Add(new AnimationCurve3(childPath, property, keys));
        return this;
    }

    /// <summary>The time to read the curves at for a playing time, by the wrap mode.</summary>
    public static float PoseTime(float time, float length, WrapMode wrap)
    {
        if (length <= 0f) return 0f;
        if (wrap == WrapMode.Loop)
        {
            var t = time % length;
            return t < 0f ? t + length : t;
        }
        return Math.Clamp(time, 0f, length);
    }
}
