using System.Collections;

namespace BraskGame.Platform;

/// <summary>
/// Behaviour attached to a scene object. The scene calls, in this order: <see cref="OnCreate"/> when
/// the component is added to an active object (or when its object first becomes active);
/// <see cref="OnStart"/> once, before the first update, as soon as it is enabled and active; then each
/// frame <see cref="OnUpdate"/>, <see cref="OnLateUpdate"/> and <see cref="OnGui"/> while enabled and
/// active; <see cref="OnTeardown"/> when it or its object is destroyed.
/// </summary>
public abstract class Component
{
    public SceneObject SceneObject { get; internal set; } = null!;

    public Transform Transform => SceneObject.Transform;

    public Scene Scene => SceneObject.Scene;

    public FrameClock Clock => SceneObject.Scene.Clock;

    public bool Enabled { get; set; } = true;

    public bool IsCreated { get; internal set; }

    public bool IsStarted { get; internal set; }

    /// <summary>True once the component has been removed or its object destroyed (or is about to be).</summary>
    public bool IsRemoved { get; internal set; }

    public bool IsActiveAndEnabled => Enabled && !IsRemoved && SceneObject.ActiveInHierarchy;

    internal ComponentHooks Hooks { get; set; } = null!;

    protected virtual void OnCreate() { }

    protected virtual void OnStart() { }

    protected virtual void OnUpdate() { }

    protected virtual void OnLateUpdate() { }

    protected virtual void OnGui() { }

    protected virtual void OnTeardown() { }

    internal void CallCreate() => OnCreate();

    internal void CallStart() => OnStart();

    internal void CallUpdate() => OnUpdate();

    internal void CallLateUpdate() => OnLateUpdate();

    internal void CallGui() => OnGui();

    internal void CallTeardown() => OnTeardown();

    public T? GetComponent<T>() where T : class => SceneObject.GetComponent<T>();

    public T AddComponent<T>() where T : Component, new() => SceneObject.AddComponent<T>();

    /// <summary>Removes this component (not its object); teardown runs at the end of the frame.</summary>
    public void Remove() => SceneObject.RemoveComponent(this);

    /// <summary>Runs the routine up to its first yield now, then resumes it once per frame.</summary>
    public Routine StartRoutine(IEnumerator body) => Scene.StartRoutine(this, body);

    public void StopRoutine(Routine? routine) => routine?.Stop();

    public void StopAllRoutines() => Scene.StopRoutinesOf(this);

    public override string ToString() => $"{GetType().Name} on {SceneObject?.Name}";
}
