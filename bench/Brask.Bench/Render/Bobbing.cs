using System.Numerics;
using BraskGame.Platform;

namespace BraskGame.Bench;

/// <summary>Moves a set of parts every frame, as marching units do, so their matrices change.</summary>
internal sealed class Bobbing : Component
{
    public List<Transform> Parts { get; } = new();

    protected override void OnUpdate()
    {
        float time = Clock.Time;
        for (int i = 0; i < Parts.Count; i++)
        {
            var part = Parts[i];
            var position = part.LocalPosition;
            part.LocalPosition = position with { Y = 0.35f + 0.15f * MathF.Sin(time * 3f + i) };
            part.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, time + i);
        }
    }
}
