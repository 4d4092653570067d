namespace BraskGame.Platform;

/// <summary>One keyboard action for the focused text field: a typed character, an editing key, or a paste with its text.</summary>
public readonly record struct TextEdit(TextEditKind Kind, char Character = '\0', string? Text = null)
{
    public static TextEdit Typed(char character) => new(TextEditKind.Character, character);

    public static TextEdit Pasted(string text) => new(TextEditKind.Paste, Text: text);
}
