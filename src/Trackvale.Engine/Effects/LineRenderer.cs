using System.Numerics;

namespace Trackvale.Engine;

/// <summary>
/// A strip through a list of points, drawn by the renderer: its width and colour blend from the first
/// point to the last. Points are in world space, or in the object's local axes when <see cref="UseWorldSpace"/> is off.
/// </summary>
public sealed class LineRenderer : Component
{
    private Vector3[] _positions = new Vector3[2];
    private int _count = 2;
    internal EffectsSystem? System;

    public bool Enabled { get; set; } = true;

    /// <summary>Enabled and on an active object.</summary>
    public bool Visible => Enabled && IsAttached && !IsDestroyed && SceneObject.ActiveInHierarchy;

    public bool UseWorldSpace { get; set; } = true;
    public float StartWidth { get; set; } = 1f;
    public float EndWidth { get; set; } = 1f;
    public Color StartColor { get; set; } = Color.White;
    public Color EndColor { get; set; } = Color.White;

    /// <summary>Number of points; growing keeps the points there are and adds points at the origin.</summary>
    public int PositionCount
    {
        get => _count;
        set
        {
            var n = Math.Max(0, value);
            if (n > _positions.Length) Array.Resize(ref _positions, Math.Max(n, _positions.Length * 2));
            for (var i = _count; i < n; i++) _positions[i] = Vector3.Zero;
            _count = n;
        }
    }

    public void SetPosition(int index, Vector3 position)
    {
        CheckIndex(index);
        _positions[index] = position;
    }

    public Vector3 GetPosition(int index)
    {
        CheckIndex(index);
        return _positions[index];
    }

    /// <summary>Replaces every point (the count becomes the span's length).</summary>
    public void SetPositions(ReadOnlySpan<Vector3> positions)
    {
        PositionCount = positions.Length;
        positions.CopyTo(_positions);
    }

    /// <summary>The points as stored (world or local, see <see cref="UseWorldSpace"/>).</summary>
    public ReadOnlySpan<Vector3> Positions => _positions.AsSpan(0, _count);

    /// <summary>A point in world space, whichever space the line keeps its points in.</summary>
    public Vector3 GetWorldPosition(int index)
    {
        var p = GetPosition(index);
        return UseWorldSpace ? p : Transform.TransformPoint(p);
    }

    /// <summary>Width at a fraction 0..1 of the way along the line.</summary>
    public float WidthAt(float t) => MathUtil.Lerp(StartWidth, EndWidth, t);

    public Color ColorAt(float t) => Color.Lerp(StartColor, EndColor, t);

    private void CheckIndex(int index)
    {
        if ((uint)index >= (uint)_count)
            throw new ArgumentOutOfRangeException(nameof(index), $"line point {index} is outside 0..{_count - 1}");
    }

    protected internal override void OnAttached() => (System = SceneObject.Runtime.System<EffectsSystem>()).Register(this);

    protected internal override void OnDetached() => System?.Unregister(this);

    public override string ToString() => IsAttached ? $"LineRenderer on {SceneObject}" : "LineRenderer";
}
