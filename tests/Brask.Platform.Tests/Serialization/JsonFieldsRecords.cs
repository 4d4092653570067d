/*
 * Sample records for the JSON tests, shaped to tell public instance fields, which are stored, from
 * the constant and the properties, which are not.
 */
namespace BraskGame.Platform.Tests.Serialization;

public enum SampleKind
{
    Infantry,
    Sniper,
    Tank,
}

public sealed class SampleCard
{
    /// <summary>
    /// The level and copies defaults differ from zero, so a test can tell a kept default from a
    /// zeroed field.
    /// </summary>
    public SampleKind kind = SampleKind.Infantry;
    public int level = 1;
    public int copies = 5;
}

public sealed class SampleCollection
{
    public const string SaveKey = "sample.collection.v1";

    public SampleCard[]? cards;

    public int CardCount => cards?.Length ?? 0;

    public string Label { get; set; } = "not a field";
}

public sealed class SampleHistoryRow
{
    public string? match_id;
    public long started_at;
    public string? winnerId;
    public bool was_draw;
    public float yourElixir;
    public SampleCard? card;
    public List<SampleCard>? rewards;
}

/// <summary>
/// The names are out of alphabetical order, so a writer that sorted them would be noticed.
/// </summary>
public sealed class SampleOutOfOrder
{
    public int zulu;
    public int alpha;
    public int mike;
}

public sealed class SampleFloat
{
    public float x;
}
