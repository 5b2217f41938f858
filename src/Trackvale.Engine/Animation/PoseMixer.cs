using System.Numerics;

namespace Trackvale.Engine;

/// <summary>
/// Blends the weighted poses of the clips a player samples in one frame and writes them to the
/// transforms they drive. Weights under 1 in total blend with the value each transform had when clips began to drive it.
/// </summary>
internal sealed class PoseMixer
{
    private sealed class Channel
    {
        public required string Path;
        public required AnimatedProperty Property;
        public Transform? Target;
        public Vector3 RestVector;
        public Quaternion RestRotation;
        public Vector3 Sum;
        public Quaternion RotationSum;
        public float Weight;
        /// <summary>Some clip drove the channel in the last pose written.</summary>
        public bool Driven;
    }

    private readonly List<Channel> _channels = new();

    /// <summary>The channel for a property of an object below <paramref name="root"/>, made on first use.</summary>
    public int Bind(Transform root, string path, AnimatedProperty property)
    {
        for (var i = 0; i < _channels.Count; i++)
        {
            var c = _channels[i];
            if (c.Property == property && c.Path == path) return i;
        }
        var channel = new Channel { Path = path, Property = property };
        _channels.Add(channel);
        Resolve(root, channel);
        return _channels.Count - 1;
    }

    /// <summary>Looks again for objects that were missing or destroyed.</summary>
    public void Rebind(Transform root)
    {
        foreach (var c in _channels)
            if (c.Target == null || c.Target.IsDestroyed) Resolve(root, c);
    }

    private static void Resolve(Transform root, Channel c)
    {
        c.Target = c.Path.Length == 0 ? root : root.Find(c.Path);
        c.Driven = false;
    }

    /// <summary>Channels of each curve of a clip, in the clip's order.</summary>
    public int[] BindClip(Transform root, AnimationClip clip)
    {
        var map = new int[clip.Curves.Count];
        for (var i = 0; i < map.Length; i++) map[i] = Bind(root, clip.Curves[i].Path, clip.Curves[i].Property);
        return map;
    }

    public void Begin()
    {
        foreach (var c in _channels)
        {
            c.Sum = Vector3.Zero;
            c.RotationSum = default;
            c.Weight = 0f;
        }
    }

    /// <summary>Adds a clip's pose at a curve time with a weight.</summary>
    public void AddClip(AnimationClip clip, int[] channels, float poseTime, float weight)
    {
        if (weight <= 0f) return;
        var curves = clip.Curves;
        for (var i = 0; i < curves.Count && i < channels.Length; i++)
        {
            var c = _channels[channels[i]];
            var value = curves[i].Evaluate(poseTime);
            if (c.Property == AnimatedProperty.LocalEuler) c.RotationSum = AddAligned(c.RotationSum, MathUtil.FromEuler(value), weight);
            else c.Sum += value * weight;
            c.Weight += weight;
        }
    }

    private static Quaternion AddAligned(Quaternion sum, Quaternion q, float weight)
    {
        if (Quaternion.Dot(sum, q) < 0f) q = Quaternion.Negate(q);
        return sum + q * weight;
    }

    public void Apply()
    {
        foreach (var c in _channels)
        {
            var t = c.Target;
            if (c.Weight <= 0f || t == null || t.IsDestroyed)
            {
                c.Driven = false;
                continue;
            }
            if (!c.Driven)
            {
                // the pose the object had when clips took it over; weights under 1 blend with it
                c.RestVector = c.Property == AnimatedProperty.LocalScale ? t.LocalScale : t.LocalPosition;
                c.RestRotation = t.LocalRotation;
                c.Driven = true;
            }
            var rest = 1f - c.Weight;
            if (c.Property == AnimatedProperty.LocalEuler)
            {
                var q = rest > 0f ? AddAligned(c.RotationSum, c.RestRotation, rest) : c.RotationSum;
                t.LocalRotation = Quaternion.Normalize(q);
                continue;
            }
            var v = rest > 0f ? c.Sum + c.RestVector * rest : c.Sum / c.Weight;
            if (c.Property == AnimatedProperty.LocalScale) t.LocalScale = v;
            else t.LocalPosition = v;
        }
    }
}
