using System.Numerics;
using Trackvale.Engine;
using Trackvale.Game;

namespace Trackvale.Content;

/// <summary>How a track's kerbs are painted.</summary>
public enum KerbPattern
{
    /// <summary>A colour a road segment (37.5 long), by turns.</summary>
    Segments,
    /// <summary>Short stripes, four to a road segment, like a candy cane.</summary>
    ShortStripes,
    /// <summary>Squares in two rows across, four to a road segment, like a chequered flag.</summary>
    Chequered,
}

/// <summary>Colours of a track's road, roadside and props.</summary>
public sealed record TrackPalette
{
    public Color Asphalt { get; init; } = new(0.22f, 0.22f, 0.24f);
    public Color LaneMarking { get; init; } = new(0.95f, 0.95f, 0.9f);
    public Color EdgeLine { get; init; } = new(0.95f, 0.85f, 0.2f);
    public Color Kerb { get; init; } = new(0.85f, 0.85f, 0.85f);
    public Color KerbAlternate { get; init; } = new(0.75f, 0.1f, 0.1f);
    /// <summary>How the kerbs' two colours alternate along the road.</summary>
    public KerbPattern Kerbs { get; init; } = KerbPattern.Segments;
    /// <summary>How wide the kerbs are, out from the asphalt's edge (the pavement begins there).</summary>
    public float KerbWidth { get; init; } = 1f;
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
/// Everything that makes one track itself: its name (also the name of its race scene), palette, sky, fog
/// and light, music, the road patches as designed and what stands beside them, the start stretch, the far
/// scenery, what stands on the road (traffic, power-ups, coins) and the loading picture. The race scene builder takes a theme and builds
/// the same scene for every track; a track is one file that fills a theme.
/// </summary>
public sealed class TrackTheme
{
    private readonly Lazy<Template[]> _designedPatches;
    private readonly Lazy<Texture2D?> _loadingPicture;
    private Template[]? _patches;

    public TrackTheme()
    {
        _designedPatches = new(MakePatches);
        _loadingPicture = new(() => PaintLoadingPicture?.Invoke(this));
    }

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

    /// <summary>The tune the race loops (at least a minute of sections before it repeats), or none (a silent race).</summary>
    public Tune? Music { get; init; }

    /// <summary>The road patches as designed, in ring order; each becomes a template dressed by <see cref="Roadside"/>.</summary>
    public IReadOnlyList<RoadPatchDesign> Designs { get; init; } = [];

    /// <summary>What stands beside the road, on the patches and on the start stretch; none leaves the road bare.</summary>
    public IRoadside? Roadside { get; init; }

    /// <summary>What a pit looks like on this track (its gap's walls and what lies below); none shows Euro City's canal.</summary>
    public IPitScenery? PitScenery { get; init; }

    /// <summary>
    /// The layers of the postcard (<see cref="LoadingPictures.Postcard"/>) over its sky, ground and road, in painting
    /// order: far outlines above the horizon, then anything beside the road.
    /// </summary>
    public IReadOnlyList<PostcardLayer> Postcard { get; init; } = [LoadingPictures.Hills, LoadingPictures.Skyline];

    /// <summary>
    /// What the elements generator places on the road: the traffic in the track's own models and paint, the
    /// power-ups and the coins; none on a bare test road.
    /// </summary>
    public TrackElements? Elements { get; init; }

    /// <summary>
    /// The road patch templates in ring order: made from <see cref="Designs"/> (once) unless given outright;
    /// each instantiation builds a fresh copy.
    /// </summary>
    public Template[] Patches
    {
        get => _patches ?? _designedPatches.Value;
        init => _patches = value;
    }

    /// <summary>
    /// Seed of the layout of the road behind the start line (<see cref="StartStretch"/>), built once per race
    /// scene, so the camera sees a street behind the car instead of the end of the world; none builds no stretch.
    /// </summary>
    public int? StartStretchSeed { get; init; }

    /// <summary>Builds the far background (skyline, hills) once per race scene.</summary>
    public Func<TrackTheme, SceneObject>? Scenery { get; init; }

    /// <summary>Paints the picture shown while the track loads (<see cref="LoadingPicture"/>).</summary>
    public Func<TrackTheme, Texture2D>? PaintLoadingPicture { get; init; }

    /// <summary>The picture shown while the track loads, painted the first time it is asked for, or none.</summary>
    public Texture2D? LoadingPicture => _loadingPicture.Value;

    /// <summary>Whether the track has a road to race on (a race with none fails its build, naming the track).</summary>
    public bool HasRoad => _patches?.Length > 0 || (_patches == null && Designs.Count > 0);

    /// <summary>The text shown while the track loads.</summary>
    public string LoadingText => menu.LoadingText(Name);

    private Template[] MakePatches() => Designs.Select(d => RoadPatches.Create(d, Palette, Roadside, PitScenery)).ToArray();

    public override string ToString() => $"track {Name}";
}

/// <summary>
/// The element templates of a track: traffic (each with its placement and frequency), the power-ups and
/// the coin, and the explosion the traffic blows up with.
/// </summary>
public sealed record TrackElements(Template[] Obstacles, Template[] Powerups, Template Coin, Template Explosion);
