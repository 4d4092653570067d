using System.Numerics;
using BraskGame.Platform;

namespace BraskGame;

/// <summary>
/// Online, a tap shows at once where the card will land: a pulsing ring on the ground that stays
/// until the server's relay puts the card on the field (a local card of that kind), the server refuses
/// it, or <see cref="PendingSeconds"/> pass. The delay before the play takes effect is then felt as
/// little as possible.
/// </summary>
public sealed class BraskPendingPlayMarkers : Component
{
    public const float PendingSeconds = 3f;
    public const float RingSize = 1.5f;
    public const string MarkerName = "PendingPlay";

    private static readonly Color RingColor = new(0.2f, 0.75f, 1f);

    private readonly List<(UnitKind Kind, SceneObject Ring, float ShownAt)> pending = new();
    private readonly Stack<SceneObject> idle = new();

    public int Count => pending.Count;

    protected override void OnCreate() => BraskBattleEvents.CardDeployed += OnCardDeployed;

    protected override void OnTeardown() => BraskBattleEvents.CardDeployed -= OnCardDeployed;

    /// <summary>Marks a play sent to the server: a card of this kind at this point of the ground.</summary>
    public void Show(UnitKind kind, Vector3 ground)
    {
        var ring = idle.Count > 0 ? idle.Pop() : NewRing();
        ring.Transform.Position = new Vector3(ground.X, 0.04f, ground.Z);
        ring.SetActive(true);
        pending.Add((kind, ring, Clock.Time));
    }

    /// <summary>The server refused the oldest play still waiting.</summary>
    public void DropOldest()
    {
        if (pending.Count > 0) Drop(0);
    }

    protected override void OnLateUpdate()
    {
        float now = Clock.Time;
        for (int i = pending.Count - 1; i >= 0; i--)
        {
            var (_, ring, shownAt) = pending[i];
            float age = now - shownAt;
            if (age > PendingSeconds)
            {
                Drop(i);
                continue;
            }
            float pulse = 1f + 0.12f * MathF.Sin(10f * age);
            ring.Transform.LocalScale = new Vector3(RingSize * pulse, 0.02f, RingSize * pulse);
        }
    }

    private void OnCardDeployed(TeamId team, UnitKind kind, Vector3 position)
    {
        if (team != TeamId.Local) return;
        for (int i = 0; i < pending.Count; i++)
        {
            if (pending[i].Kind != kind) continue;
            Drop(i);
            return;
        }
    }

    private void Drop(int index)
    {
        var ring = pending[index].Ring;
        pending.RemoveAt(index);
        if (ring.IsDestroyed) return;
        ring.SetActive(false);
        idle.Push(ring);
    }

    private static SceneObject NewRing() =>
        BraskCombatFx.Primitive(PrimitiveShape.Cylinder, MarkerName, Vector3.Zero, new Vector3(RingSize, 0.02f, RingSize), RingColor, emissive: true);
}
