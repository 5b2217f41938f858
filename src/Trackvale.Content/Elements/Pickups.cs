using System.Numerics;
using Trackvale.Engine;
using Trackvale.Game;

namespace Trackvale.Content;

/// <summary>
/// The collectibles on the road: coins, fuel cans, kiosks and special coins, each a template with a
/// <see cref="PowerupScriptCS"/> of its kind and frequency, bright and standing clear of the road so they
/// read from the follow camera. Their origin is on the road under them.
/// </summary>
public static class Pickups
{
    /// <summary>The light coins and special coins give of themselves in daylight.</summary>
    public static readonly Color CoinGlow = new(0.35f, 0.3f, 0.15f);
    private static readonly Material Shiny = new(Color.White, name: "pick-up") { Emission = CoinGlow };
    /// <summary>Coin materials by their glow: one for every track of the same light.</summary>
    private static readonly Dictionary<Color, Material> Glowing = new() { [CoinGlow] = Shiny };
    private static readonly Material Plain = new(Color.White, name: "pick-up body");

    public static readonly Color Gold = new(1f, 0.78f, 0.12f);
    public static readonly Color FuelRed = new(0.9f, 0.12f, 0.1f);
    public static readonly Color SpecialBlue = new(0.35f, 0.55f, 1f);

    public static Template Coin(int frequency) => Coin(frequency, CoinGlow);

    /// <summary>Coins that give <paramref name="glow"/> of light of themselves (more on a night track).</summary>
    public static Template Coin(int frequency, Color glow)
    {
        Material material;
        lock (Glowing)
            if (!Glowing.TryGetValue(glow, out material!))
                Glowing[glow] = material = new Material(Color.White, name: "pick-up") { Emission = glow };
        return Make("coin", EPowerUps.Currency, frequency, CoinMesh, material);
    }
    public static Template FuelCan(int frequency) => Make("fuel can", EPowerUps.Fuel, frequency, FuelMesh, Plain);
    public static Template Kiosk(int frequency) => Make("kiosk", EPowerUps.Kiosk, frequency, KioskMesh, Plain);
    public static Template SpecialCoin(int frequency) => Make("special coin", EPowerUps.SpecialCoin, frequency, SpecialMesh, Shiny);

    private static Template Make(string name, EPowerUps kind, int frequency, Lazy<Mesh> mesh, Material material) =>
        TrackContent.SoundByConstruction(new(name, () =>
        {
            var o = new SceneObject(name);
            Behave(o, kind, frequency);
            var look = new SceneObject("Mesh", o.Transform);
            look.AddComponent(new MeshRenderer(mesh.Value, material));
            return o;
        }, kept => Renew(kept, name, kind, frequency, mesh.Value, material)));

    private static void Behave(SceneObject o, EPowerUps kind, int frequency)
    {
        // made directly, not through the generic new(): hundreds are made at each retry
        var script = (PowerupScriptCS)o.AddComponent(new PowerupScriptCS());
        script.powerupType = kind;
        script.frequency = frequency;
    }

    /// <summary>
    /// A pick-up kept from the last run, made as new: the generator's pools hold hundreds of them (every coin of the
    /// road), and a retry renews them instead of building them again.
    /// </summary>
    private static bool Renew(SceneObject o, string name, EPowerUps kind, int frequency, Mesh mesh, Material material)
    {
        // only the tree built above, with nothing added to it since
        if (o.Components.Count != 1 || o.Transform.ChildCount != 1) return false;
        var look = o.Transform.GetChild(0).SceneObject;
        if (look.Transform.ChildCount != 0 || look.Components.Count != 2 || look.Components[1] is not MeshRenderer renderer) return false;
        Template.ResetAsBuilt(o, name);
        Behave(o, kind, frequency);
        Template.ResetAsBuilt(look, "Mesh");
        renderer.Mesh = mesh;
        renderer.Material = material;
        renderer.Enabled = true;
        return true;
    }

    // a coin stands on edge across the road, so the camera looking down the road sees its face
    private static readonly Lazy<Mesh> CoinMesh = new(() => new MeshBuilder()
        .Cylinder(new Vector3(0f, 4f, 0f), Vector3.UnitX, 3f, 0.6f, Gold, 16)
        .Cylinder(new Vector3(-0.35f, 4f, 0f), Vector3.UnitX, 2.1f, 0.1f, new Color(1f, 0.9f, 0.45f), 16)
        .Build("coin"));

    private static readonly Lazy<Mesh> SpecialMesh = new(() => new MeshBuilder()
        .Cylinder(new Vector3(0f, 4f, 0f), Vector3.UnitX, 3f, 0.7f, SpecialBlue, 6)
        .Cylinder(new Vector3(-0.4f, 4f, 0f), Vector3.UnitX, 2f, 0.1f, new Color(0.85f, 0.92f, 1f), 6)
        .Cylinder(new Vector3(-0.45f, 4f, 0f), Vector3.UnitX, 0.9f, 0.1f, Gold, 6)
        .Build("special coin"));

    private static readonly Lazy<Mesh> FuelMesh = new(() => new MeshBuilder()
        .Box(new Vector3(0f, 2.6f, 0f), new Vector3(2.4f, 4.4f, 3.4f), FuelRed)
        .Box(new Vector3(0f, 5.1f, -0.6f), new Vector3(0.8f, 0.6f, 1.6f), new Color(0.2f, 0.2f, 0.22f))
        .Cylinder(new Vector3(0f, 5.2f, 1.1f), Vector3.UnitY, 0.35f, 0.9f, new Color(0.95f, 0.8f, 0.1f), 8)
        .Box(new Vector3(-1.25f, 2.6f, 0f), new Vector3(0.1f, 2.4f, 2.4f), new Color(1f, 0.95f, 0.85f))
        .Build("fuel can"));

    private static readonly Lazy<Mesh> KioskMesh = new(() => new MeshBuilder()
        .Box(new Vector3(0f, 2.2f, 0f), new Vector3(4f, 4.4f, 5f), new Color(0.2f, 0.6f, 0.3f))
        .Box(new Vector3(-2.05f, 2.9f, 0f), new Vector3(0.1f, 1.6f, 3.8f), new Color(0.85f, 0.95f, 1f))
        .Box(new Vector3(0f, 4.8f, 0f), new Vector3(5f, 0.5f, 6f), new Color(0.95f, 0.92f, 0.85f))
        .Box(new Vector3(-2.6f, 5.4f, 0f), new Vector3(0.2f, 1f, 5f), new Color(1f, 0.7f, 0.1f))
        .Build("kiosk"));
}
