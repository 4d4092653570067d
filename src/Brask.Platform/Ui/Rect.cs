namespace BraskGame.Platform;

/// <summary>An axis-aligned rectangle; in GUI pixels, x grows right and y grows down from the top-left.</summary>
public readonly record struct Rect(float X, float Y, float Width, float Height)
{
    public float XMax => X + Width;
    public float YMax => Y + Height;

    public bool Contains(float px, float py) => px >= X && px < XMax && py >= Y && py < YMax;
}
