namespace BraskGame.Platform;

/// <summary>
/// The unit shapes, all centred on their origin: a cube of edge 1, a sphere of diameter 1, a
/// cylinder of diameter 1 and height 2 along y, a capsule of diameter 1 and overall height 2 along y.
/// </summary>
public enum PrimitiveShape
{
    Cube,
    Sphere,
    Cylinder,
    Capsule,
}
