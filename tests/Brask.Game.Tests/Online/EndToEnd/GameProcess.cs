using System.Text.Json;

namespace BraskGame.Tests.Online.EndToEnd;

/// <summary>One headless game with a profile folder of its own, driven by commands, reporting by events.</summary>
internal sealed class GameProcess : ChildProcess
{
    private static readonly TimeSpan DefaultWait = TimeSpan.FromSeconds(15);

    private readonly List<RunnerEvent> events = new();
    private readonly HashSet<int> taken = new();

    public GameProcess(string name, string serverRoot, string dataFolder)
        : base(BuiltPrograms.Game, [serverRoot, dataFolder])
    {
        Name = name;
    }

    public string Name { get; }

    public void Command(string line) => WriteLine(line);

    /// <summary>The next event of this kind not taken yet that matches, waiting for it.</summary>
    public RunnerEvent Next(string kind, Func<RunnerEvent, bool>? matches = null, TimeSpan? wait = null)
    {
        var deadline = DateTime.UtcNow + (wait ?? DefaultWait);
        while (true)
        {
            lock (events)
            {
                for (int i = 0; i < events.Count; i++)
                {
                    if (taken.Contains(i) || events[i].Kind != kind || (matches != null && !matches(events[i]))) continue;
                    taken.Add(i);
                    return events[i];
                }
            }
            if (DateTime.UtcNow > deadline || HasExited)
            {
                throw new TimeoutException($"{Name}: no \"{kind}\" event; saw {string.Join(", ", All().Select(e => e.Kind + " " + e.Details))}; errors: {ErrorOutput}");
            }
            Thread.Sleep(10);
        }
    }

    public RunnerEvent NextStatus(string status) => Next("status", e => e.Text("status") == status);

    public List<RunnerEvent> All(string? kind = null)
    {
        lock (events) return events.Where(e => kind == null || e.Kind == kind).ToList();
    }

    protected override void OnLine(string line)
    {
        if (!line.StartsWith('{')) return;
        using var document = JsonDocument.Parse(line);
        var root = document.RootElement;
        var parsed = new RunnerEvent(root.GetProperty("kind").GetString()!, root.GetProperty("details").Clone());
        lock (events) events.Add(parsed);
    }
}
