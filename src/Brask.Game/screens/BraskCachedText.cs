namespace BraskGame;

/// <summary>
/// A screen text that is formatted again only when the values it shows change, so a page that is
/// drawn every frame does not build the same string every frame.
/// </summary>
internal sealed class BraskCachedText<TKey> where TKey : IEquatable<TKey>
{
    private readonly Func<TKey, string> format;
    private TKey key = default!;
    private string? text;

    public BraskCachedText(Func<TKey, string> format) => this.format = format;

    public string For(TKey values)
    {
        if (text == null || !key.Equals(values))
        {
            key = values;
            text = format(values);
        }
        return text;
    }
}
