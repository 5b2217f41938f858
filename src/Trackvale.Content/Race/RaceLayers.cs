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
}
