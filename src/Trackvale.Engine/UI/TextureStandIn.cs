namespace Trackvale.Engine;

/// <summary>Stands in for the rendering model's texture until it lands; removed when it does.</summary>
public sealed class Texture2D
{
    public int Width { get; init; }
    public int Height { get; init; }
}
