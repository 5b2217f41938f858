/*
 * Checks how Material stores textures under names, with the main texture reachable both by
 * property and by name. Each row of Cases carries an action to run on a fresh material and the
 * state it must leave; the theory applies the action, reads the result back by both routes, then
 * copies the material and changes the copy. The separate fact covers the constructor that takes a
 * colour and a main texture.
 */
namespace Trackvale.Engine.Tests.Rendering;

/// <summary>A material's textures by name: the main one (also a property) and any other, each set, read and copied on its own.</summary>
public class MaterialTextureTests
{
    /// <summary>
    /// Both textures have the same size, so the tests tell them apart by reference with
    /// Assert.Same.
    /// </summary>
    private static readonly Texture2D Paint = new(2, 2, "paint"), Decal = new(2, 2, "decal");

    /// <summary>
    /// A name set to null still counts as set, so the last row expects a null "_Decal" together
    /// with true.
    /// </summary>
    public static TheoryData<string, Action<Material>, Texture2D?, Texture2D?, bool> Cases => new()
    {
        // what is done, then: main texture, "_Decal", whether "_Decal" is set
        { "nothing set", _ => { }, null, null, false },
        { "main by property", m => m.MainTexture = Paint, Paint, null, false },
        { "main by name", m => m.SetTexture(Material.MainTextureName, Paint), Paint, null, false },
        { "another name only", m => m.SetTexture("_Decal", Decal), null, Decal, true },
        { "both, then main cleared", m => { m.MainTexture = Paint; m.SetTexture("_Decal", Decal); m.MainTexture = null; }, null, Decal, true },
        { "another name set to none", m => m.SetTexture("_Decal", null), null, null, true },
    };

    [Theory, MemberData(nameof(Cases))]
    public void Each_texture_reads_back_by_property_and_by_name_and_a_copy_keeps_them_apart(string what, Action<Material> act, Texture2D? main, Texture2D? decal, bool decalSet)
    {
        var m = new Material("look");
        act(m);

        Assert.Same(main, m.MainTexture);
        Assert.Same(main, m.GetTexture(Material.MainTextureName));
        Assert.Same(decal, m.GetTexture("_Decal"));
        Assert.Equal(decalSet, m.HasTexture("_Decal"));
        Assert.False(m.HasTexture("_Other"), what);

        var copy = new Material(m);
        Assert.Same(main, copy.MainTexture);
        Assert.Same(decal, copy.GetTexture("_Decal"));
        // The copy gets the two textures the other way round, so a store shared with the source
        // would show up in the two asserts that follow.
        copy.SetTexture("_Decal", Paint);
        copy.MainTexture = Decal;
        Assert.Same(decal, m.GetTexture("_Decal"));
        Assert.Same(main, m.MainTexture);
    }

    [Fact]
    public void A_main_texture_given_as_none_counts_as_set()
    {
        Assert.True(new Material(Color.White, mainTexture: null).HasTexture(Material.MainTextureName));
        Assert.False(new Material("bare").HasTexture(Material.MainTextureName));
    }
}
