using System.Numerics;
using BraskGame.Platform;

namespace BraskGame;

/// <summary>
/// Shows units and shots between the battle's last two ticks, so that they glide at the display's
/// rate instead of jumping once a tick: after the frame's updates each one is placed part of the way
/// from where it stood before the last tick to where it stands now, by how far real time has gone
/// towards the next tick, and at the end of the frame, once drawn, it is put back exactly where the
/// rules left it. The rules therefore never see a shown pose, and what is shown lags one tick
/// behind them. Lives on the match controller's object; allocates nothing per frame once its
/// table holds the battle's peak.
/// </summary>
public sealed class BraskTickSmoothing : Component
{
    private readonly Dictionary<Transform, int> slots = new(256);
    private Pose[] poses = new Pose[256];
    private int count;
    private BraskMatchController? match;
    private Scene? subscribed;
    private readonly Action capture;
    private readonly Action show;
    private readonly Action putBack;

    public BraskTickSmoothing()
    {
        capture = CaptureBeforeTick;
        show = ShowBetweenTicks;
        putBack = PutBack;
    }

    /// <summary>Units and shots followed.</summary>
    public int Count => count;

    /// <summary>Follows <paramref name="moving"/> in the current battle from its next tick on.</summary>
    public static void Track(Transform moving)
    {
        var battle = BraskMatchController.Instance;
        if (battle == null || battle.Scene != moving.SceneObject.Scene) return;
        var smoothing = battle.GetComponent<BraskTickSmoothing>() ?? battle.SceneObject.AddComponent<BraskTickSmoothing>();
        smoothing.Add(moving);
    }

    public void Add(Transform moving)
    {
        if (slots.TryGetValue(moving, out int slot))
        {
            poses[slot].CapturedAtTick = -1;
            return;
        }
        if (count == poses.Length) Array.Resize(ref poses, poses.Length * 2);
        poses[count] = new Pose { Transform = moving, CapturedAtTick = -1 };
        slots.Add(moving, count++);
    }

    protected override void OnCreate()
    {
        match = GetComponent<BraskMatchController>();
        if (match != null) match.Stepping += capture;
        subscribed = Scene;
        subscribed.Updated += show;
        subscribed.FrameEnding += putBack;
    }

    protected override void OnTeardown()
    {
        PutBack();
        if (match != null) match.Stepping -= capture;
        if (subscribed != null)
        {
            subscribed.Updated -= show;
            subscribed.FrameEnding -= putBack;
        }
        match = null;
        subscribed = null;
    }

    /// <summary>Before a tick moves the field: each followed part's pose, which the tick starts from. Parts gone or off the field are dropped.</summary>
    private void CaptureBeforeTick()
    {
        long tick = match!.Tick;
        for (int i = count - 1; i >= 0; i--)
        {
            var transform = poses[i].Transform;
            if (transform.SceneObject.IsDestroyed || !transform.SceneObject.ActiveInHierarchy)
            {
                Drop(i);
                continue;
            }
            ref var pose = ref poses[i];
            pose.PreviousPosition = transform.LocalPosition;
            pose.PreviousRotation = transform.LocalRotation;
            pose.CapturedAtTick = tick;
        }
    }

    /// <summary>After the frame's updates: the parts the last tick moved are shown part of the way there.</summary>
    private void ShowBetweenTicks()
    {
        if (match == null) return;
        long tick = match.Tick;
        float alpha = match.StepAlpha;
        for (int i = 0; i < count; i++)
        {
            ref var pose = ref poses[i];
            if (pose.CapturedAtTick != tick || alpha >= 1f) continue;
            var transform = pose.Transform;
            if (transform.SceneObject.IsDestroyed || !transform.SceneObject.ActiveInHierarchy) continue;
            pose.Position = transform.LocalPosition;
            pose.Rotation = transform.LocalRotation;
            pose.Shown = true;
            transform.LocalPosition = Vector3.Lerp(pose.PreviousPosition, pose.Position, alpha);
            transform.LocalRotation = Quaternion.Slerp(pose.PreviousRotation, pose.Rotation, alpha);
        }
    }

    /// <summary>At the end of the frame: every shown part is put back where the rules left it.</summary>
    private void PutBack()
    {
        for (int i = 0; i < count; i++)
        {
            ref var pose = ref poses[i];
            if (!pose.Shown) continue;
            pose.Shown = false;
            pose.Transform.RestoreLocalPose(pose.Position, pose.Rotation);
        }
    }

    private void Drop(int slot)
    {
        slots.Remove(poses[slot].Transform);
        int last = --count;
        if (slot != last)
        {
            poses[slot] = poses[last];
            slots[poses[slot].Transform] = slot;
        }
        poses[last] = default;
    }

    private struct Pose
    {
        public Transform Transform;
        public Vector3 PreviousPosition;
        public Quaternion PreviousRotation;
        public long CapturedAtTick;
        public Vector3 Position;
        public Quaternion Rotation;
        public bool Shown;
    }
}
