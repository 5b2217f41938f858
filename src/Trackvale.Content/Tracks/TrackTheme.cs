using System.Numerics;
using Trackvale.Engine;

namespace Trackvale.Content;

/// <summary>Colours of a track's road, roadside and props.</summary>
public sealed record TrackPalette
{
    public Color Asphalt { get; init; } = new(0.22f, 0.22f, 0.24f);
    public Color LaneMarking { get; init; } = new(0.95f, 0.95f, 0.9f);
    public Color EdgeLine { get; init; } = new(0.95f, 0.85f, 0.2f);
    public Color Kerb { get; init; } = new(0.85f, 0.85f, 0.85f);
    public Color KerbAlternate { get; init; } = new(0.75f, 0.1f, 0.1f);
    public Color Verge { get; init; } = new(0.6f, 0.6f, 0.58f);
    public Color Ground { get; init; } = new(0.3f, 0.5f, 0.25f);
    public Color PitWall { get; init; } = new(0.25f, 0.2f, 0.18f);
    public Color[] Buildings { get; init; } = [new(0.8f, 0.75f, 0.65f)];
    public Color Window { get; init; } = new(0.55f, 0.7f, 0.85f);
    public Color Roof { get; init; } = new(0.45f, 0.25f, 0.2f);
    public Color Foliage { get; init; } = new(0.2f, 0.5f, 0.2f);
    public Color Trunk { get; init; } = new(0.4f, 0.28f, 0.15f);
    public Color Pole { get; init; } = new(0.3f, 0.32f, 0.35f);
    public Color Lamp { get; init; } = new(1f, 0.95f, 0.7f);
    public Color Sign { get; init; } = new(0.1f, 0.35f, 0.75f);
    public Color Warning { get; init; } = new(0.95f, 0.7f, 0.1f);
    public Color Skyline { get; init; } = new(0.45f, 0.5f, 0.6f);
    public Color Hills { get; init; } = new(0.35f, 0.5f, 0.4f);
}

/// <summary>
/// Everything that makes one track look like itself: its name (also the name of its race scene),
/// palette, sky and fog, light, music, the ordered list of road patch templates and the far scenery.
/// The race scene builder takes a theme and builds the same scene for every track.
/// </summary>
public sealed class TrackTheme
{
    /// <summary>The track's name, as the menus show it.</summary>
    public required string Name { get; init; }
    /// <summary>The race scene's name in the build list: the track's name.</summary>
    public string SceneName => Name;
    public required TrackPalette Palette { get; init; }

    public Color SkyTop { get; init; } = new(0.35f, 0.55f, 0.85f);
    public Color SkyBottom { get; init; } = new(0.75f, 0.85f, 0.95f);
    public Color FogColor { get; init; } = new(0.75f, 0.82f, 0.9f);
    public float FogStart { get; init; } = 600f;
    public float FogEnd { get; init; } = 2600f;
    public Color Ambient { get; init; } = new(0.45f, 0.45f, 0.5f);
    public Color SunColor { get; init; } = new(1f, 0.96f, 0.88f);
    public float SunIntensity { get; init; } = 1f;
    /// <summary>Direction the sunlight travels (world).</summary>
    public Vector3 SunDirection { get; init; } = Vector3.Normalize(new Vector3(0.4f, -1f, 0.3f));

    /// <summary>Name of the music loop played during the race.</summary>
    public required string MusicName { get; init; }

    /// <summary>The road patches in ring order; each instantiation builds a fresh copy.</summary>
    public required Template[] Patches { get; init; }

    /// <summary>Builds the far background (skyline, hills) once per race scene.</summary>
    public Func<SceneObject>? Scenery { get; init; }

    /// <summary>
    /// Builds the road behind the start line once per race scene: static scenery before x = 0, outside the
    /// patch ring, so the camera sees a street behind the car instead of the end of the world.
    /// </summary>
    public Func<SceneObject>? LeadIn { get; init; }

    public override string ToString() => $"track {Name}";
}
