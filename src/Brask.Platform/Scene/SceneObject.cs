/*
 * Scene node that ties a transform and a list of components to one scene, and works out whether
 * the node is effectively active. Components pass through Attach, which registers them and has the
 * scene create them at once if the node is active, or else when RefreshActiveInHierarchy first
 * finds it active. That method runs after a change of the node's own flag or of its parent, and
 * carries the result down the transform tree. Removal and destruction are only queued on the
 * scene, so the node and its list stay in place until the scene acts.
 */
namespace BraskGame.Platform;

/// <summary>A named node of the scene: a transform, children, components, a layer and an active flag.</summary>
public sealed class SceneObject
{
    private readonly List<Component> components = new();
    private bool activeSelf = true;

    /// <summary>Creates an object at the root of the active scene, or under <paramref name="parent"/>.</summary>
    public SceneObject(string name = "SceneObject", SceneObject? parent = null)
        : this(parent?.Scene ?? Scene.Active ?? throw new InvalidOperationException("No scene is active."), name)
    {
        // Passing false keeps the fresh local values, so the object starts at the parent's origin.
        // SetParent also refreshes the active state, which turns false under an inactive parent.
        if (parent != null) Transform.SetParent(parent.Transform, false);
    }

    internal SceneObject(Scene scene, string name)
    {
        Scene = scene;
        Name = name;
        Transform = new Transform(this);
        // Matches a root whose own flag is true. The first refresh compares against this value.
        ActiveInHierarchy = true;
        scene.Register(this);
    }

    public string Name { get; set; }

    public Scene Scene { get; }

    public Transform Transform { get; }

    /// <summary>Layer index 0..31; cameras and lights select layers by bit mask.</summary>
    public int Layer { get; set; }

    public bool ActiveSelf => activeSelf;

    public bool ActiveInHierarchy { get; private set; }

    public bool IsDestroyed { get; internal set; }

    public bool IsPendingDestroy { get; internal set; }

    public bool SurvivesReload { get; private set; }

    public IReadOnlyList<Component> Components => components;

    public SceneObject? Parent => Transform.Parent?.SceneObject;

    public void SetActive(bool active)
    {
        if (activeSelf == active) return;
        activeSelf = active;
        RefreshActiveInHierarchy();
    }

    /// <summary>Keeps this object (and its children) when the scene is reloaded.</summary>
    public void KeepAcrossReloads()
    {
        // Moves to the root with its world placement kept, so the object no longer depends on a
        // parent that may not survive.
        Transform.SetParent(null);
        SurvivesReload = true;
    }

    public T AddComponent<T>() where T : Component, new() => (T)Attach(new T());

    /// <summary>
    /// Throws for a type that is not a component, and also when the type is abstract or has no
    /// public parameterless constructor.
    /// </summary>
    public Component AddComponent(Type type)
    {
        if (!typeof(Component).IsAssignableFrom(type)) throw new ArgumentException($"{type} is not a component.");
        return Attach((Component)Activator.CreateInstance(type)!);
    }

    /// <summary>
    /// Returns the first match in the order of attachment. T may be an interface, and components
    /// marked as removed are skipped although they are still listed.
    /// </summary>
    public T? GetComponent<T>() where T : class
    {
        foreach (var component in components)
            if (!component.IsRemoved && component is T match) return match;
        return null;
    }

    public bool TryGetComponent<T>(out T component) where T : class
    {
        component = GetComponent<T>()!;
        return component != null;
    }

    /// <summary>
    /// Appends to the caller's list without clearing it.
    /// </summary>
    public void GetComponents<T>(List<T> results) where T : class
    {
        foreach (var component in components)
            if (!component.IsRemoved && component is T match) results.Add(match);
    }

    /// <summary>
    /// Searches depth first, starting with this object. Unless inactive objects are included, an
    /// inactive node ends its whole branch, since nothing below it can be active.
    /// </summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy) return null;
        var own = GetComponent<T>();
        if (own != null) return own;
        foreach (var child in Transform.Children)
        {
            var found = child.SceneObject.GetComponentInChildren<T>(includeInactive);
            if (found != null) return found;
        }
        return null;
    }

    public void GetComponentsInChildren<T>(List<T> results, bool includeInactive = false) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy) return;
        GetComponents(results);
        foreach (var child in Transform.Children) child.SceneObject.GetComponentsInChildren(results, includeInactive);
    }

    public T? GetComponentInParent<T>() where T : class
    {
        for (var node = this; node != null; node = node.Parent)
        {
            var found = node.GetComponent<T>();
            if (found != null) return found;
        }
        return null;
    }

    /// <summary>Removes one component; its teardown runs at the end of the frame.</summary>
    public void RemoveComponent(Component component)
    {
        if (component.SceneObject != this || component.IsRemoved) return;
        // Hides the component from lookups at once and makes a repeated call return early, so it
        // is queued only once.
        component.IsRemoved = true;
        Scene.QueueRemoval(component);
    }

    /// <summary>Destroys this object and its children at the end of the frame.</summary>
    public void Destroy() => Scene.QueueDestroy(this);

    /// <summary>Destroys this object after <paramref name="delaySeconds"/> of game time.</summary>
    public void Destroy(float delaySeconds) => Scene.QueueDestroy(this, delaySeconds);

    public override string ToString() => Name;

    internal void DetachComponent(Component component) => components.Remove(component);

    internal void OnParentChanged() => RefreshActiveInHierarchy();

    private Component Attach(Component component)
    {
        if (IsDestroyed) throw new InvalidOperationException($"{Name} is destroyed.");
        // Owner and hooks are set before the scene registers or creates the component.
        component.SceneObject = this;
        component.Hooks = ComponentHooks.For(component.GetType());
        components.Add(component);
        Scene.Register(component);
        if (ActiveInHierarchy) Scene.Create(component);
        return component;
    }

    /// <summary>
    /// Recomputes the cached state from the own flag and the parent's cached state. With an
    /// inactive parent and a child whose own flag is true, activating the parent turns both true; a
    /// child whose own flag is false stays inactive and the walk stops there.
    /// </summary>
    private void RefreshActiveInHierarchy()
    {
        bool now = activeSelf && (Parent == null || Parent.ActiveInHierarchy);
        // Descendants depend on this node only through this value, so an unchanged result leaves
        // the subtree correct.
        if (now == ActiveInHierarchy) return;
        ActiveInHierarchy = now;
        if (now)
        {
            // An index loop tolerates components being added during creation, where foreach would
            // throw. The IsCreated test keeps reactivation from creating a component twice.
            for (int i = 0; i < components.Count; i++)
                if (!components[i].IsCreated) Scene.Create(components[i]);
        }
        for (int i = 0; i < Transform.ChildCount; i++) Transform.GetChild(i).SceneObject.RefreshActiveInHierarchy();
    }
}
