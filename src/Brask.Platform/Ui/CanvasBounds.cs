using System.Numerics;

namespace BraskGame.Platform;

/// <summary>A rectangle in canvas units, y growing upwards from the canvas's bottom-left corner.</summary>
public readonly record struct CanvasBounds(float MinX, float MinY, float MaxX, float MaxY)
{
    public float Width => MaxX - MinX;
    public float Height => MaxY - MinY;
    public Vector2 Center => new((MinX + MaxX) * 0.5f, (MinY + MaxY) * 0.5f);
    public Vector2 Size => new(Width, Height);

    public override string ToString() => $"({MinX:0.##}, {MinY:0.##})-({MaxX:0.##}, {MaxY:0.##})";
}
