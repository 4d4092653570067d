/*
 * Checks focus, editing, limits, events and masking of the text input field without a window.
 * Field builds the control and runs one frame; Tap gives it the keyboard or takes it away; Type
 * queues edits and runs the frame that delivers them. Edits reach only a focused field, so editing
 * tests must tap first, while assigning Text from code works without focus or a frame.
 */
using System.Numerics;

namespace BraskGame.Platform.Tests;

public sealed class UiInputFieldTests
{
    private readonly Scene scene = new();
    /// <summary>
    /// At this size one canvas unit is one pixel, so a centred 760 × 72 field covers x 160..920 and
    /// y 924..996.
    /// </summary>
    private readonly InputState input = new() { ScreenWidth = 1080, ScreenHeight = 1920 };
    private readonly UiEventSystem events;
    private readonly UiCanvas canvas;

    public UiInputFieldTests()
    {
        events = UiBuilder.EventSystem(scene);
        canvas = UiBuilder.Canvas(scene);
    }

    private UiInputField Field(bool password = false)
    {
        var field = UiBuilder.InputField(canvas.SceneObject, password ? "Password" : "Email", password, Vector2.Zero, new(760f, 72f));
        UiBuilder.Frame(scene, input);
        return field;
    }

    private void Tap(float x, float y)
    {
        input.QueueTap(x, y);
        UiBuilder.Frame(scene, input);
    }

    /// <summary>
    /// All edits of one call arrive in the same frame; calling it twice spreads them over two,
    /// which matters when change events are counted.
    /// </summary>
    private void Type(params TextEdit[] edits)
    {
        foreach (var edit in edits) input.QueueEdit(edit);
        UiBuilder.Frame(scene, input);
    }

    [Fact]
    public void A_press_on_the_field_gives_it_the_keyboard_and_a_press_elsewhere_takes_it_away()
    {
        var field = Field();
        Tap(540f, 960f);
        Assert.True(field.IsFocused);
        Assert.Same(field, events.FocusedField);
        // y = 200 is far above the field, on empty canvas.
        Tap(540f, 200f);
        Assert.False(field.IsFocused);
        Assert.Null(events.FocusedField);
    }

    /// <summary>
    /// Each case gives a name, the edits, the expected text and the expected caret index. In the
    /// insert case "ac" has its caret at 2, Left moves it to 1, and typing b gives "abc" with the
    /// caret at 2. In the paste case one typed character plus twelve pasted ones, line break
    /// removed, puts the caret at 13.
    /// </summary>
    public static TheoryData<string, TextEdit[], string, int> EditCases => new()
    {
        { "typing appends", [TextEdit.Typed('a'), TextEdit.Typed('b')], "ab", 2 },
        { "backspace removes before the caret", [TextEdit.Typed('a'), TextEdit.Typed('b'), new(TextEditKind.Backspace)], "a", 1 },
        { "backspace at the start does nothing", [new(TextEditKind.Home), new(TextEditKind.Backspace)], "", 0 },
        { "the caret moves and inserts", [TextEdit.Typed('a'), TextEdit.Typed('c'), new(TextEditKind.Left), TextEdit.Typed('b')], "abc", 2 },
        { "delete removes after the caret", [TextEdit.Typed('x'), TextEdit.Typed('y'), new(TextEditKind.Home), new(TextEditKind.Delete)], "y", 0 },
        { "paste inserts without line breaks", [TextEdit.Typed('>'), TextEdit.Pasted("me@\r\nmail.test")], ">me@mail.test", 13 },
        { "control characters are dropped", [TextEdit.Typed('\t'), TextEdit.Typed('\u0007'), TextEdit.Typed('q')], "q", 1 },
    };

    [Theory]
    [MemberData(nameof(EditCases))]
    public void Keyboard_edits_change_the_text_at_the_caret(string name, TextEdit[] edits, string expected, int caret)
    {
        var field = Field();
        Tap(540f, 960f);
        Type(edits);
        // Compared by hand so that a failure reports the name of the case.
        Assert.True(expected == field.Text, name);
        Assert.Equal(caret, field.CaretPosition);
    }

    [Fact]
    public void The_character_limit_holds_for_typing_and_pasting()
    {
        var field = Field();
        field.CharacterLimit = 5;
        Tap(540f, 960f);
        // After the first letter four places are left, so the paste is cut to "bcde" and the final
        // z is refused.
        Type(TextEdit.Typed('a'), TextEdit.Pasted("bcdefgh"), TextEdit.Typed('z'));
        Assert.Equal("abcde", field.Text);
    }

    [Fact]
    public void Typing_without_focus_changes_nothing()
    {
        var field = Field();
        // No tap comes first, so the field does not have the keyboard.
        Type(TextEdit.Typed('a'));
        Assert.Equal("", field.Text);
    }

    [Fact]
    public void Enter_ends_editing_of_a_single_line_field_and_reports_it()
    {
        var field = Field();
        string? ended = null;
        field.EditEnded += text => ended = text;
        Tap(540f, 960f);
        // The last character follows Submit in the same frame and must be dropped, because editing
        // has already ended.
        Type(TextEdit.Typed('o'), TextEdit.Typed('k'), new TextEdit(TextEditKind.Submit), TextEdit.Typed('!'));
        Assert.Equal("ok", field.Text);
        Assert.Equal("ok", ended);
        Assert.False(field.IsFocused);
    }

    [Fact]
    public void Each_change_is_reported_with_the_new_text()
    {
        var field = Field();
        var changes = new List<string>();
        field.ValueChanged += changes.Add;
        Tap(540f, 960f);
        Type(TextEdit.Typed('h'), TextEdit.Typed('i'));
        Type(new TextEdit(TextEditKind.Backspace));
        Type(new TextEdit(TextEditKind.Left));
        field.Text = "set";
        // Two letters in one frame give one report, "hi"; moving the caret gives none; assigning
        // Text from code is reported like typing.
        Assert.Equal(["hi", "h", "set"], changes);
    }

    [Fact]
    public void A_password_field_shows_one_mask_character_per_character()
    {
        var field = Field(password: true);
        Tap(540f, 960f);
        input.QueueText("s3cr3t");
        UiBuilder.Frame(scene, input);
        Assert.Equal("s3cr3t", field.Text);
        // Text keeps the real entry while the visible component holds one mask character for each
        // of its six characters.
        Assert.Equal("******", field.TextComponent!.Text);
        field.MaskCharacter = '•';
        // No frame runs in between, so changing the mask character must refresh the shown text at
        // once.
        Assert.Equal("••••••", field.TextComponent.Text);
    }

    /// <summary>
    /// Assigning Text switches the placeholder directly, without waiting for a frame.
    /// </summary>
    [Fact]
    public void The_placeholder_shows_only_while_the_field_is_empty()
    {
        var field = Field();
        Assert.True(field.Placeholder!.Enabled);
        field.Text = "x";
        Assert.False(field.Placeholder.Enabled);
        field.Text = "";
        Assert.True(field.Placeholder.Enabled);
    }

    [Fact]
    public void Text_set_with_line_breaks_or_past_the_limit_is_trimmed_for_a_single_line()
    {
        var field = Field();
        field.CharacterLimit = 8;
        // Line breaks go first, giving the ten characters "abcdefghij", and then the limit cuts to
        // eight. Cutting first would count the breaks and leave only "abcde".
        field.Text = "ab\ncd\r\nefghij";
        Assert.Equal("abcdefgh", field.Text);
    }
}
