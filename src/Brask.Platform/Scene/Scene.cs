using System.Collections;

namespace BraskGame.Platform;

/// <summary>
/// The live scene: every object and component, the frame clock and the frame's phases. One frame is
/// <see cref="BeginFrame"/> (main-thread queue, starts, updates, routines, late updates), then
/// <see cref="DrawGui"/>, then the backend renders, then <see cref="EndFrame"/> (deferred
/// destruction and scene reloads); <see cref="SceneFrame.Run"/> runs them with the frame's input.
/// </summary>
public sealed class Scene
{
    private readonly List<SceneObject> objects = new();
    private readonly List<Component> components = new();
    private readonly List<Component> pendingStart = new();
    private readonly List<Component> updating = new();
    private readonly List<Component> lateUpdating = new();
    private readonly List<Component> guiDrawing = new();
    private readonly List<Routine> routines = new();
    private readonly List<SceneObject> destroyQueue = new();
    private readonly List<Component> removalQueue = new();
    private readonly List<(SceneObject Target, float At)> timedDestroys = new();
    private Action<Scene>? build;
    private bool reloadRequested;
    private bool listsNeedCompacting;

    public Scene()
    {
        Active = this;
    }

    /// <summary>The scene that new objects join when no parent is given.</summary>
    public static Scene? Active { get; private set; }

    public FrameClock Clock { get; } = new();

    public MainThreadQueue MainThread { get; } = new();

    public IReadOnlyList<SceneObject> Objects => objects;

    public void MakeActive() => Active = this;

    public SceneObject CreateObject(string name, SceneObject? parent = null)
    {
        var created = new SceneObject(this, name);
        if (parent != null) created.Transform.SetParent(parent.Transform, false);
        return created;
    }

    /// <summary>Tears down everything not kept across reloads and builds the scene anew.</summary>
    public void Load(Action<Scene> buildScene)
    {
        build = buildScene;
        reloadRequested = false;
        TearDownForLoad();
        buildScene(this);
    }

    /// <summary>Rebuilds the scene by its build function at the end of the current frame.</summary>
    public void RequestReload() => reloadRequested = true;

    /// <summary>One whole frame without rendering, reading the current input: what headless runs and tests drive.</summary>
    public void Frame(float unscaledDeltaTime) => SceneFrame.Run(this, Input.State, unscaledDeltaTime);

    public void BeginFrame(float unscaledDeltaTime)
    {
        Clock.Advance(unscaledDeltaTime);
        MainThread.Drain();
        RunStarts();
        RunPhase(updating, static c => c.CallUpdate());
        RunRoutines();
        RunPhase(lateUpdating, static c => c.CallLateUpdate());
    }

    /// <summary>The GUI phase; the backend calls it while its GUI layer is ready to record.</summary>
    public void DrawGui() => RunPhase(guiDrawing, static c => c.CallGui());

    public void EndFrame()
    {
        RunTimedDestroys();
        FlushRemovals();
        if (listsNeedCompacting) CompactLists();
        if (reloadRequested && build != null) Load(build);
    }

    public SceneObject? FindObject(string name)
    {
        foreach (var candidate in objects)
            if (!candidate.IsPendingDestroy && candidate.ActiveInHierarchy && candidate.Name == name) return candidate;
        return null;
    }

    public T? FindComponent<T>() where T : class
    {
        foreach (var component in components)
            if (!component.IsRemoved && component.SceneObject.ActiveInHierarchy && component is T match) return match;
        return null;
    }

    public void FindComponents<T>(List<T> results) where T : class
    {
        foreach (var component in components)
            if (!component.IsRemoved && component.SceneObject.ActiveInHierarchy && component is T match) results.Add(match);
    }

    internal void Register(SceneObject created) => objects.Add(created);

    internal void Register(Component added)
    {
        components.Add(added);
        if (added.Hooks.HasUpdate) updating.Add(added);
        if (added.Hooks.HasLateUpdate) lateUpdating.Add(added);
        if (added.Hooks.HasGui) guiDrawing.Add(added);
    }

    internal void Create(Component component)
    {
        component.IsCreated = true;
        Invoke(component, static c => c.CallCreate());
        if (!component.IsRemoved) pendingStart.Add(component);
    }

    internal Routine StartRoutine(Component owner, IEnumerator body)
    {
        var routine = new Routine(owner, body);
        if (owner.IsRemoved)
        {
            routine.Stop();
            return routine;
        }
        routine.LastStepFrame = Clock.FrameCount;
        routine.Step(Clock);
        if (!routine.IsFinished) routines.Add(routine);
        return routine;
    }

    internal void StopRoutinesOf(Component owner)
    {
        foreach (var routine in routines)
            if (routine.Owner == owner) routine.Stop();
    }

    internal void QueueRemoval(Component component) => removalQueue.Add(component);

    internal void QueueDestroy(SceneObject target)
    {
        if (target.IsDestroyed || target.IsPendingDestroy) return;
        target.IsPendingDestroy = true;
        destroyQueue.Add(target);
    }

    internal void QueueDestroy(SceneObject target, float delaySeconds)
    {
        if (delaySeconds <= 0f) QueueDestroy(target);
        else timedDestroys.Add((target, Clock.Time + delaySeconds));
    }

    private void RunStarts()
    {
        // Starts may create components that must start before the first update too.
        for (int pass = 0; pass < 16 && pendingStart.Count > 0; pass++)
        {
            bool startedAny = false;
            int count = pendingStart.Count;
            for (int i = 0; i < count; i++)
            {
                var component = pendingStart[i];
                if (component.IsStarted || component.IsRemoved || !component.IsActiveAndEnabled) continue;
                component.IsStarted = true;
                startedAny = true;
                Invoke(component, static c => c.CallStart());
            }
            pendingStart.RemoveAll(static c => c.IsStarted || c.IsRemoved);
            if (!startedAny) break;
        }
    }

    private void RunPhase(List<Component> phase, Action<Component> call)
    {
        int count = phase.Count;
        for (int i = 0; i < count; i++)
        {
            var component = phase[i];
            if (component.IsStarted && component.IsActiveAndEnabled) Invoke(component, call);
        }
    }

    private void RunRoutines()
    {
        int count = routines.Count;
        bool anyFinished = false;
        for (int i = 0; i < count; i++)
        {
            var routine = routines[i];
            var owner = routine.Owner;
            if (owner.IsRemoved) routine.Stop();
            else if (owner.SceneObject.ActiveInHierarchy && routine.LastStepFrame != Clock.FrameCount)
            {
                routine.LastStepFrame = Clock.FrameCount;
                routine.Step(Clock);
            }
            anyFinished |= routine.IsFinished;
        }
        if (anyFinished) routines.RemoveAll(static r => r.IsFinished);
    }

    private void RunTimedDestroys()
    {
        if (timedDestroys.Count == 0) return;
        for (int i = timedDestroys.Count - 1; i >= 0; i--)
        {
            if (timedDestroys[i].At > Clock.Time) continue;
            QueueDestroy(timedDestroys[i].Target);
            timedDestroys.RemoveAt(i);
        }
    }

    private void FlushRemovals()
    {
        // Teardowns may destroy or remove more; keep going until both queues are empty.
        while (removalQueue.Count > 0 || destroyQueue.Count > 0)
        {
            if (removalQueue.Count > 0)
            {
                var component = removalQueue[^1];
                removalQueue.RemoveAt(removalQueue.Count - 1);
                TearDown(component);
                component.SceneObject.DetachComponent(component);
                continue;
            }
            var target = destroyQueue[^1];
            destroyQueue.RemoveAt(destroyQueue.Count - 1);
            DestroyNow(target);
        }
    }

    private void DestroyNow(SceneObject target)
    {
        if (target.IsDestroyed) return;
        target.IsPendingDestroy = true;
        target.IsDestroyed = true;
        foreach (var component in target.Components)
        {
            component.IsRemoved = true;
            TearDown(component);
        }
        while (target.Transform.ChildCount > 0)
        {
            var child = target.Transform.GetChild(target.Transform.ChildCount - 1).SceneObject;
            child.Transform.DetachFromParentSilently();
            DestroyNow(child);
        }
        target.Transform.DetachFromParentSilently();
        listsNeedCompacting = true;
    }

    private void TearDown(Component component)
    {
        component.IsRemoved = true;
        listsNeedCompacting = true;
        if (!component.IsCreated) return;
        component.IsCreated = false;
        Invoke(component, static c => c.CallTeardown());
    }

    private void CompactLists()
    {
        listsNeedCompacting = false;
        objects.RemoveAll(static o => o.IsDestroyed);
        components.RemoveAll(static c => c.IsRemoved);
        updating.RemoveAll(static c => c.IsRemoved);
        lateUpdating.RemoveAll(static c => c.IsRemoved);
        guiDrawing.RemoveAll(static c => c.IsRemoved);
        pendingStart.RemoveAll(static c => c.IsRemoved);
        routines.RemoveAll(static r => r.Owner.IsRemoved || r.IsFinished);
        timedDestroys.RemoveAll(static t => t.Target.IsDestroyed);
    }

    private void TearDownForLoad()
    {
        for (int i = objects.Count - 1; i >= 0; i--)
        {
            var candidate = objects[i];
            if (candidate.Parent == null && !candidate.SurvivesReload) DestroyNow(candidate);
        }
        removalQueue.RemoveAll(static c => c.IsRemoved && c.SceneObject.IsDestroyed);
        destroyQueue.RemoveAll(static o => o.IsDestroyed);
        FlushRemovals();
        CompactLists();
    }

    private static void Invoke(Component component, Action<Component> call)
    {
        try
        {
            call(component);
        }
        catch (Exception exception)
        {
            Log.Exception(exception);
        }
    }
}
