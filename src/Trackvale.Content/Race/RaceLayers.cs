using Trackvale.Engine;

namespace Trackvale.Content;

/// <summary>Physics and drawing layers of a race scene.</summary>
public static class RaceLayers
{
    /// <summary>HUD objects, seen only by the HUD camera.</summary>
    public const int Hud = 5;
    /// <summary>The player car's own collider, for the tap on the car.</summary>
    public const int PlayerCar = 8;
    /// <summary>The road and its verges; the ground rays see only this.</summary>
    public const int Ground = 9;
    /// <summary>The car's collision sensors.</summary>
    public const int PlayerSensors = 10;
    /// <summary>Traffic cars' bodies.</summary>
    public const int Traffic = 11;
    /// <summary>The player's missiles.</summary>
    public const int Missile = 12;
    /// <summary>Missile sensors of cars that do not drive themselves.</summary>
    public const int MissileSensors = 13;
    /// <summary>The race controller's own trigger.</summary>
    public const int RaceController = 14;

    /// <summary>
    /// Which layers touch: traffic touches the car's sensors, other traffic and missiles; missiles touch
    /// traffic, missile sensors and the car's sensors (which ignore them by name); nothing else touches
    /// anything, so the road's big meshes never take part in contacts.
    /// </summary>
    public static void SetCollisionMatrix() => Physics.IgnoreLayerCollisions(Ignored);

    /// <summary>The matrix as the world keeps it (bit b of entry a: layers a and b do not touch), worked out once.</summary>
    private static readonly int[] Ignored = IgnoredPairs();

    private static int[] IgnoredPairs()
    {
        (int, int)[] touching =
        [
            (Traffic, PlayerSensors), (Traffic, Traffic), (Traffic, Missile),
            (Missile, MissileSensors), (Missile, PlayerSensors), (RaceController, 0),
        ];
        var ignored = new int[32];
        for (var a = 0; a < 32; a++)
            for (var b = 0; b < 32; b++)
                if (!Touches(touching, a, b)) ignored[a] |= 1 << b;
        return ignored;
    }

    private static bool Touches((int, int)[] pairs, int a, int b)
    {
        foreach (var (x, y) in pairs)
            if ((x == a && y == b) || (x == b && y == a)) return true;
        // layers the race scene does not use keep touching each other, as a fresh world has them
        return !Used(a) && !Used(b);
    }

    private static bool Used(int layer) => layer is Hud or PlayerCar or Ground or PlayerSensors or Traffic or Missile or MissileSensors or RaceController or 0;
}
