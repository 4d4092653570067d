namespace BraskGame.Platform.Tests;

/// <summary>A component that writes each call it receives into a shared journal.</summary>
internal class LifecycleRecorder : Component
{
    // Creation runs inside AddComponent, before the caller can set anything on the new component.
    [ThreadStatic] public static List<string>? NextJournal;
    [ThreadStatic] public static string? NextTag;

    public List<string> Journal { get; set; } = NextJournal ?? new();
    public string Tag { get; set; } = NextTag ?? "c";
    public Action<LifecycleRecorder>? OnUpdateAction { get; set; }

    protected override void OnCreate() => Journal.Add($"{Tag}.create");
    protected override void OnStart() => Journal.Add($"{Tag}.start");
    protected override void OnUpdate()
    {
        Journal.Add($"{Tag}.update");
        OnUpdateAction?.Invoke(this);
    }
    protected override void OnLateUpdate() => Journal.Add($"{Tag}.late");
    protected override void OnGui() => Journal.Add($"{Tag}.gui");
    protected override void OnTeardown() => Journal.Add($"{Tag}.teardown");
}
