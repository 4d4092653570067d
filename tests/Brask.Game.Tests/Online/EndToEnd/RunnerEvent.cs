using System.Text.Json;

namespace BraskGame.Tests.Online.EndToEnd;

/// <summary>One line the headless game printed: what happened and its details.</summary>
internal sealed record RunnerEvent(string Kind, JsonElement Details)
{
    public string Text(string name) => Details.GetProperty(name).GetString() ?? "";

    public float Number(string name) => Details.GetProperty(name).GetSingle();

    public int Integer(string name) => Details.GetProperty(name).GetInt32();

    public bool Flag(string name) => Details.GetProperty(name).GetBoolean();
}
