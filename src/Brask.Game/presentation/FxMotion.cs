using System.Numerics;
using BraskGame.Platform;

namespace BraskGame;

/// <summary>
/// The motion of one effect part: it grows (or shrinks) towards <see cref="endScale"/>, rises,
/// drifts and falls, optionally fades out, and when its life is over is destroyed, or, if the
/// effects made it, leaves the screen and waits in their pool for its next use.
/// </summary>
public sealed class FxMotion : Component
{
    public float life = 0.3f;
    public float endScale = 2f;
    public float rise;
    public float gravity;
    public bool fade;
    public Vector3 drift;
    public Vector3 velocity;
    public float age;
    public Vector3 startScale;
    public MeshRenderer? cachedRenderer;
    public Color startColor;

    private long bornFrame;
    private bool captured;

    /// <summary>Made by the effects, which take it back when it is done instead of destroying it.</summary>
    internal bool Pooled { get; set; }

    /// <summary>True while the part is on screen; false once its life ran out.</summary>
    public bool IsPlaying => SceneObject.ActiveSelf && !IsRemoved;

    /// <summary>Puts every setting back to its default and takes the part's current scale and colour as the start.</summary>
    public void Restart()
    {
        life = 0.3f;
        endScale = 2f;
        rise = 0f;
        gravity = 0f;
        fade = false;
        drift = Vector3.Zero;
        velocity = Vector3.Zero;
        age = 0f;
        Capture();
        bornFrame = Clock.FrameCount;
    }

    protected override void OnStart()
    {
        if (!captured) Capture();
    }

    private void Capture()
    {
        startScale = Transform.LocalScale;
        cachedRenderer ??= GetComponent<MeshRenderer>();
        if (cachedRenderer?.SharedMaterial is { } material) startColor = material.Color;
        captured = true;
    }

    protected override void OnUpdate()
    {
        // A part started during this frame's updates moves from the next frame on, like a new one.
        if (Clock.FrameCount == bornFrame) return;
        float deltaTime = Clock.DeltaTime;
        age += deltaTime;
        float t = Math.Clamp(age / MathF.Max(life, 0.01f), 0f, 1f);
        Transform.LocalScale = startScale * (1f + (endScale - 1f) * t);
        velocity.Y -= gravity * deltaTime;
        Transform.Position += (velocity + drift + new Vector3(0f, rise, 0f)) * deltaTime;
        if (fade && cachedRenderer?.SharedMaterial is { } material) material.Color = startColor.WithAlpha(1f - t);
        if (age < life) return;
        if (Pooled) BraskCombatFx.Retire(this);
        else SceneObject.Destroy();
    }
}
