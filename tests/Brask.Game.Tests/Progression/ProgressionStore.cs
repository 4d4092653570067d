using BraskGame.Platform;

namespace BraskGame.Tests.Progression;

/// <summary>A fresh in-memory preferences store and a seeded random source for each test.</summary>
public abstract class ProgressionStore
{
    protected readonly MemoryPreferencesStore store = new();

    protected ProgressionStore()
    {
        Engine.Preferences = store;
        Engine.Random = new SystemRandomSource(1234);
    }

    protected string Stored(string key) => store.GetString(key, "<absent>");
}
