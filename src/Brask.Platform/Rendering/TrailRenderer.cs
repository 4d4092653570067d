using System.Numerics;

namespace BraskGame.Platform;

/// <summary>
/// A ribbon behind a moving object: each late frame it records the object's position when it
/// has moved at least <see cref="MinVertexDistance"/>, and forgets points older than
/// <see cref="Time"/>. Width and colour run from the head (start) to the tail (end).
/// </summary>
public sealed class TrailRenderer : Component
{
    private Vector3[] positions = new Vector3[16];
    private float[] times = new float[16];
    private int first;
    private int count;

    /// <summary>Seconds a point lives.</summary>
    public float Time { get; set; } = 5f;

    public float StartWidth { get; set; } = 1f;

    public float EndWidth { get; set; }

    public float MinVertexDistance { get; set; } = 0.1f;

    /// <summary>Recorded; the ribbon's ends are square.</summary>
    public int CapVertices { get; set; }

    /// <summary>Recorded; corners are joined straight.</summary>
    public int CornerVertices { get; set; }

    public Color StartColor { get; set; } = Color.White;

    public Color EndColor { get; set; } = Color.White.WithAlpha(0f);

    public bool Emitting { get; set; } = true;

    public Material? SharedMaterial { get; set; }

    internal int RegistryIndex { get; set; } = -1;

    /// <summary>Recorded points, oldest first; the object's current position is the live head after them.</summary>
    public int PointCount => count;

    public Vector3 GetPosition(int index) => positions[Slot(index)];

    /// <summary>Seconds since the point was recorded.</summary>
    public float GetAge(int index) => Clock.Time - times[Slot(index)];

    public void Clear() => count = 0;

    protected override void OnCreate() => SceneRendering.Of(Scene).Add(this);

    protected override void OnLateUpdate()
    {
        float now = Clock.Time;
        while (count > 0 && now - times[first] > Time)
        {
            first = (first + 1) % positions.Length;
            count--;
        }
        if (!Emitting) return;
        var head = Transform.Position;
        if (count == 0 || Vector3.DistanceSquared(head, positions[Slot(count - 1)]) >= MinVertexDistance * MinVertexDistance)
            Record(head, now);
    }

    protected override void OnTeardown() => SceneRendering.Of(Scene).Remove(this);

    private void Record(Vector3 position, float time)
    {
        if (count == positions.Length) Grow();
        int slot = Slot(count);
        positions[slot] = position;
        times[slot] = time;
        count++;
    }

    private void Grow()
    {
        var newPositions = new Vector3[positions.Length * 2];
        var newTimes = new float[times.Length * 2];
        for (int i = 0; i < count; i++)
        {
            newPositions[i] = positions[Slot(i)];
            newTimes[i] = times[Slot(i)];
        }
        positions = newPositions;
        times = newTimes;
        first = 0;
    }

    private int Slot(int index) => (first + index) % positions.Length;
}
