namespace BraskGame.Platform;

/// <summary>A typeface by name; the backend maps it to a TrueType font it ships.</summary>
public sealed class UiFont
{
    public UiFont(string name) => Name = name;

    /// <summary>The platform's built-in font.</summary>
    public static UiFont Default { get; } = new("Inter");

    public string Name { get; }

    public override string ToString() => Name;
}
