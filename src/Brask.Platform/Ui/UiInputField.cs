using System.Text;

namespace BraskGame.Platform;

/// <summary>
/// A one-line (or multi-line) text entry: shows its text through <see cref="TextComponent"/>, masked
/// for passwords, and the placeholder while empty. A press gives it the keyboard; typed characters,
/// backspace, delete, the arrow keys, home, end and paste edit the text at the caret.
/// </summary>
public sealed class UiInputField : UiSelectable
{
    private readonly StringBuilder editing = new();
    private string text = "";
    private string shownText = "";
    private UiContentType contentType = UiContentType.Standard;
    private char maskCharacter = '*';
    private UiText? textComponent;

    public UiText? TextComponent
    {
        get => textComponent;
        set
        {
            if (textComponent != null && textComponent.Field == this) textComponent.Field = null;
            textComponent = value;
            if (value != null) value.Field = this;
            RefreshShown();
        }
    }

    public UiGraphic? Placeholder { get; set; }

    public UiContentType ContentType
    {
        get => contentType;
        set { contentType = value; RefreshShown(); }
    }

    public UiLineType LineType { get; set; } = UiLineType.SingleLine;

    /// <summary>The most characters the field holds; 0 for no limit.</summary>
    public int CharacterLimit { get; set; }

    public char MaskCharacter
    {
        get => maskCharacter;
        set { maskCharacter = value; RefreshShown(); }
    }

    public int CaretPosition { get; private set; }

    public bool IsFocused { get; private set; }

    /// <summary>Raised with the new text after every change, typed or set.</summary>
    public event Action<string>? ValueChanged;

    /// <summary>Raised with the text when the field loses the keyboard.</summary>
    public event Action<string>? EditEnded;

    public string Text
    {
        get => text;
        set
        {
            string accepted = Accept(value ?? "");
            CaretPosition = accepted.Length;
            Change(accepted);
        }
    }

    /// <summary>What the text component shows: the text, or one mask character per character.</summary>
    public string ShownText => shownText;

    protected override bool IsSelected => IsFocused;

    protected override void OnStart() => RefreshShown();

    public void Focus()
    {
        IsFocused = true;
        CaretPosition = text.Length;
    }

    public void Unfocus()
    {
        if (!IsFocused) return;
        IsFocused = false;
        EditEnded?.Invoke(text);
    }

    internal override void PointerDown()
    {
        if (Interactable) Focus();
    }

    /// <summary>Applies one frame's keyboard edits in the order they were typed.</summary>
    public void ApplyEdits(IReadOnlyList<TextEdit> edits)
    {
        if (!IsFocused || !Interactable || edits.Count == 0) return;
        editing.Clear().Append(text);
        int caret = Math.Clamp(CaretPosition, 0, editing.Length);
        bool submitted = false;
        for (int i = 0; i < edits.Count && !submitted; i++)
        {
            var edit = edits[i];
            switch (edit.Kind)
            {
                case TextEditKind.Character:
                    caret = Insert(caret, edit.Character);
                    break;
                case TextEditKind.Paste:
                    foreach (char character in edit.Text ?? "") caret = Insert(caret, character);
                    break;
                case TextEditKind.Backspace when caret > 0:
                    editing.Remove(--caret, 1);
                    break;
                case TextEditKind.Delete when caret < editing.Length:
                    editing.Remove(caret, 1);
                    break;
                case TextEditKind.Left:
                    caret = Math.Max(0, caret - 1);
                    break;
                case TextEditKind.Right:
                    caret = Math.Min(editing.Length, caret + 1);
                    break;
                case TextEditKind.Home:
                    caret = 0;
                    break;
                case TextEditKind.End:
                    caret = editing.Length;
                    break;
                case TextEditKind.Submit when LineType == UiLineType.SingleLine:
                    submitted = true;
                    break;
                case TextEditKind.Submit:
                    caret = Insert(caret, '\n');
                    break;
            }
        }
        CaretPosition = caret;
        if (!editing.Equals(text.AsSpan())) Change(editing.ToString());
        if (submitted) Unfocus();
    }

    private int Insert(int caret, char character)
    {
        if (character == '\r') return caret;
        if (character == '\n' && LineType == UiLineType.SingleLine) return caret;
        if (char.IsControl(character) && character != '\n') return caret;
        if (CharacterLimit > 0 && editing.Length >= CharacterLimit) return caret;
        editing.Insert(caret, character);
        return caret + 1;
    }

    private string Accept(string value)
    {
        if (LineType == UiLineType.SingleLine && value.AsSpan().IndexOfAny('\n', '\r') >= 0)
            value = value.Replace("\r", "").Replace("\n", "");
        if (CharacterLimit > 0 && value.Length > CharacterLimit) value = value[..CharacterLimit];
        return value;
    }

    private void Change(string value)
    {
        bool changed = value != text;
        text = value;
        CaretPosition = Math.Clamp(CaretPosition, 0, text.Length);
        RefreshShown();
        if (changed) ValueChanged?.Invoke(text);
    }

    private void RefreshShown()
    {
        shownText = ContentType == UiContentType.Password ? new string(MaskCharacter, text.Length) : text;
        if (TextComponent != null) TextComponent.Text = shownText;
        if (Placeholder != null) Placeholder.Enabled = text.Length == 0;
    }
}
