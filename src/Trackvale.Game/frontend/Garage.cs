namespace Trackvale.Game;

/// <summary>One car of the garage: its name, the colour its code stores under "color", its unlock flag and its code text.</summary>
public sealed record GarageCar(int Index, string Name, string ColorValue, string CodeText)
{
    /// <summary>The preference that holds 1 while the car is unlocked: "car1" for the first car.</summary>
    public string FlagKey => "car" + (Index + 1);

    /// <summary>What the scan shows when this car's code is read.</summary>
    public string NoticeText => Name + " loaded and ready to play";

    /// <summary>The file its printed code goes to: "blue-bazooka.png" for Blue Bazooka.</summary>
    public string CodeFileName => Name.ToLowerInvariant().Replace(' ', '-') + ".png";
}

/// <summary>The four cars, in flag order: entry k - 1 is car k, unlocked by "car" + k.</summary>
public static class Garage
{
    /// <summary>The preference that keeps the colour of the car scanned last.</summary>
    public const string ColorKey = "color";

    public static readonly IReadOnlyList<GarageCar> Cars =
    [
        new(0, "Blue Bazooka", "blue", "TRACKVALEBAZOOKA"),
        new(1, "Red Rage", "red", "TRACKVALERAGE"),
        new(2, "Green Glitz", "green", "TRACKVALEGLITZ"),
        new(3, "Yellow Yantra", "yellow", "TRACKVALEYANTRA"),
    ];

    /// <summary>The car whose code text is exactly <paramref name="text"/> (ordinal, case-sensitive), or null.</summary>
    public static GarageCar? ByCode(string? text)
    {
        foreach (var car in Cars)
            if (string.Equals(car.CodeText, text, StringComparison.Ordinal)) return car;
        return null;
    }

    /// <summary>The car a stored "color" value names, or null.</summary>
    public static GarageCar? ByColor(string? color)
    {
        foreach (var car in Cars)
            if (string.Equals(car.ColorValue, color, StringComparison.Ordinal)) return car;
        return null;
    }
}
