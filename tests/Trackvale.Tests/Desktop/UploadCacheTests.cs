/*
 * Checks when UploadCache uploads, updates and releases, using counters in place of a graphics
 * card. Gpu hands the cache callbacks that only count, so the tests can tell a first upload from a
 * later update and from a release.
 */
using Trackvale.Engine;
using Trackvale.Rendering;

namespace Trackvale.Tests.Desktop;

public class UploadCacheTests
{
    private sealed class Gpu
    {
        public int Uploads, Updates, Releases;
        public UploadCache<Mesh, int> Cache { get; }
        /// <summary>
        /// The new upload count doubles as the handle, giving 1, 2 and so on, and an update hands
        /// back the handle it was given.
        /// </summary>
        public Gpu() => Cache = new(m => m.Version, _ => ++Uploads, (_, h) => { Updates++; return h; }, _ => Releases++);
    }

    [Fact]
    public void A_mesh_goes_up_once_across_frames_and_again_only_after_it_changes()
    {
        var gpu = new Gpu();
        var box = new MeshBuilder().Box(default, System.Numerics.Vector3.One, Engine.Color.White).Build("box");
        for (var frame = 0; frame < 100; frame++) gpu.Cache.Get(box);
        Assert.Equal((1, 0), (gpu.Uploads, gpu.Updates));

        // The cache compares versions: the first Get after this change updates, and the second
        // finds nothing new.
        box.MarkChanged();
        gpu.Cache.Get(box);
        gpu.Cache.Get(box);
        Assert.Equal((1, 1), (gpu.Uploads, gpu.Updates));
    }

    [Fact]
    public void Pruning_frees_only_what_is_no_longer_used()
    {
        var gpu = new Gpu();
        var kept = new Mesh("kept");
        var dropped = new Mesh("dropped");
        gpu.Cache.Get(kept);
        gpu.Cache.Get(dropped);
        // Prune takes the set of meshes still in use, compared by reference, and returns how many
        // entries it dropped.
        Assert.Equal(1, gpu.Cache.Prune(new HashSet<Mesh>(ReferenceEqualityComparer.Instance) { kept }));
        Assert.Equal(1, gpu.Releases);
        Assert.True(gpu.Cache.Contains(kept));
        Assert.False(gpu.Cache.Contains(dropped));
    }
}
