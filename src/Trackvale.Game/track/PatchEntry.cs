using System.Numerics;
using Trackvale.Engine;

namespace Trackvale.Game;

/// <summary>One slot of the patch ring: a patch template, its live instance and the instance's paths.</summary>
public sealed class PatchEntry
{
    /// <summary>The patch template.</summary>
    public Template? m_PatchesPrefab;
    /// <summary>The live instance of the template; none until loaded.</summary>
    public SceneObject? m_PatchInstance;
    /// <summary>Absolute path of the instance (world x added to the stored path).</summary>
    public Vector3[]? m_CPPositions;
    /// <summary>The object inside the instance that carries the <see cref="PathLineDrawerCS"/>.</summary>
    public SceneObject? m_CPs;
    /// <summary>Centre-line point (world x, world z) ahead of the player on this patch.</summary>
    public Vector2 m_Current_MidPoint;
    /// <summary>The ground height along the instance's x at the traffic probes' z, built when it is laid; none before.</summary>
    public GroundProfile? GroundProfile;

    public PatchEntry() { }

    public PatchEntry(Template template) => m_PatchesPrefab = template;
}
