using System.Numerics;
using Trackvale.Content;
using Trackvale.Engine;

namespace Trackvale.Testing;

/// <summary>
/// The straight road of the track and run tests: patches 3000 long along +x, either bare (a path and nothing
/// else) or with flat solid ground on the road layer, and small tracks made of them.
/// </summary>
internal static class StraightRoad
{
    public const float PatchLength = 3000f;

    /// <summary>A straight patch from x = 0 to <see cref="PatchLength"/>; <paramref name="solid"/> lays ground 120 wide under it.</summary>
    public static Template Patch(string name, bool solid = false) =>
        PatchTemplates.Create(name, [new(0, 0, 0), new(PatchLength / 2, 0, 0), new(PatchLength, 0, 0)], solid ? LayGround : null);

    private static void LayGround(SceneObject root, Vector3[] _)
    {
        var ground = new SceneObject("Ground", root.Transform, RaceLayers.Ground);
        ground.AddComponent(new BoxCollider { Center = new Vector3(PatchLength / 2, -1f, 0f), Size = new Vector3(PatchLength, 2f, 120f) });
    }

    /// <summary>Four bare straight patches, shared so each stored path is computed once per test run.</summary>
    public static readonly Template[] Bare = [Patch("Straight A"), Patch("Straight B"), Patch("Straight C"), Patch("Straight D")];

    /// <summary>A track of <paramref name="patches"/> in a plain palette, with nothing else.</summary>
    public static TrackTheme Track(string name, params Template[] patches) => Track(name, patches, elements: null);

    /// <summary>A track of <paramref name="patches"/> in a plain palette with these elements on the road and this music.</summary>
    public static TrackTheme Track(string name, Template[] patches, TrackElements? elements, Tune? music = null) => new()
    {
        Name = name,
        Palette = new TrackPalette(),
        Patches = patches,
        Elements = elements,
        Music = music,
    };

    /// <summary>The race tests' track: four straight patches on solid ground.</summary>
    public static readonly TrackTheme Solid =
        Track("Test Straight", Patch("Road A", solid: true), Patch("Road B", solid: true), Patch("Road C", solid: true), Patch("Road D", solid: true));

    /// <summary>The same road with the menus' music playing.</summary>
    public static readonly TrackTheme SolidWithMusic = Track("Test Straight With Music", Solid.Patches, elements: null, music: Tunes.Menu);
}
