/*
 * Checks how a text field takes typing, caret keys, pasted text, limits and taps, and what it
 * draws. Each test starts from IdField, which builds a field over a full-screen hold area and taps
 * it, so the field is focused and the recorder empty when the test begins. Scripted input takes
 * effect on the next frame, whereas a value set by code can be read back at once. Results are read
 * from the field's value, caret and note, from the recorder and from the draw list.
 */
using HazardSprint.Platform.Core;
using HazardSprint.Platform.Rendering;
using HazardSprint.Platform.Ui;

namespace HazardSprint.Platform.Tests.Ui;

public class InputFieldTests
{
    /// <summary>An ID field (400x60 at 100,100) over the hold area, focused by a tap.</summary>
    private static (UiFixture F, InputField Field, PressArea Area) IdField(InputContentType type = InputContentType.Standard, int limit = 0)
    {
        var f = new UiFixture();
        var root = new GameObject("Canvas");
        // Anchors from (0, 0) to (1, 1) with zero offsets stretch the area over the whole screen,
        // so a tap or hold that the field fails to take would show up here.
        var area = UiFixture.Widget<PressArea>("Hold", root, new(0, 0), new(1, 1), new(0, 0), new(0, 0));
        area.OnPress = f.Calls("Pressed");
        var field = UiFixture.Box<InputField>("PlayerId", root, 100, 100, 400, 60);
        field.ContentType = type;
        // Zero means no limit.
        field.CharacterLimit = limit;
        field.Placeholder = "Enter your ID";
        field.OnValueChanged = f.Calls("Note", "changed");
        field.OnEndEdit = f.Calls("Note", "end");
        f.Start(root);
        // The point lies inside the field, which spans x 100 to 500 and y 100 to 160, so the tap
        // gives it the focus without recording a press of the area.
        f.Tap(480, 130);
        return (f, field, area);
    }

    [Fact]
    public void A_tap_focuses_the_field_and_typing_goes_in_at_the_caret()
    {
        var (f, field, area) = IdField();
        Assert.True(field.IsFocused);
        Assert.Same(field, f.Ui.Focused);
        Assert.False(area.IsHeld);

        f.Input.Type("12 34");
        f.Frame();
        Assert.Equal("12 34", field.Value);
        Assert.Equal(5, field.CaretPosition);
        // Five characters typed within one frame report a single change, not one for each
        // character.
        Assert.Equal(new[] { "changed" }, f.Recorder.Calls);
    }

    /// <summary>
    /// The hold signal and the typed blank arrive in the same frame, as one press of the space bar
    /// would cause; the focused field takes the blank and the area stays free.
    /// </summary>
    [Fact]
    public void Space_typed_into_a_focused_field_does_not_hold_the_hold_area()
    {
        var (f, field, area) = IdField();
        f.Input.SetHold(true);
        f.Input.Type(" ");
        f.Frame();
        Assert.False(area.IsHeld);
        Assert.Equal(" ", field.Value);
    }

    /// <summary>
    /// The caret goes from 6 to 4, so Backspace removes "d" and leaves it at 3. Typing "X" moves it
    /// to 4, and Delete then removes the "e" after it, where Backspace would have taken the "X".
    /// </summary>
    [Fact]
    public void Backspace_removes_the_character_before_the_caret()
    {
        var (f, field, _) = IdField();
        f.Input.Type("abcdef");
        f.Frame();
        f.Input.PressCaretLeft();
        f.Frame();
        f.Input.PressCaretLeft();
        f.Frame();
        Assert.Equal(4, field.CaretPosition);
        f.Input.PressBackspace();
        f.Frame();
        Assert.Equal("abcef", field.Value);
        Assert.Equal(3, field.CaretPosition);
        f.Input.Type("X");
        f.Frame();
        Assert.Equal("abcXef", field.Value);
        f.Input.PressDelete();
        f.Frame();
        Assert.Equal("abcXf", field.Value);
    }

    [Fact]
    public void Backspace_at_the_start_changes_nothing()
    {
        var (f, field, _) = IdField();
        field.Value = "ab";
        field.CaretPosition = 0;
        f.Input.PressBackspace();
        f.Frame();
        Assert.Equal("ab", field.Value);
        // Empty for two reasons: a Backspace with nothing before the caret reports no change, and
        // neither does setting the value from code.
        Assert.Empty(f.Recorder.Calls);
    }

    [Fact]
    public void Paste_inserts_the_clipboard_at_the_caret()
    {
        var (f, field, _) = IdField();
        f.Input.Type("ID:");
        f.Frame();
        f.Input.Paste("987654");
        f.Frame();
        Assert.Equal("ID:987654", field.Value);
        // Three typed characters plus six pasted ones: the caret ends up behind the inserted text.
        Assert.Equal(9, field.CaretPosition);
    }

    /// <summary>
    /// A paste is judged as a whole, so one bad character or one too many leaves the field empty
    /// and sets a note. Surrounding white space is dropped before the limit is checked: " 1234\n"
    /// fits a limit of 4. A password keeps its blanks, since they may belong to it.
    /// </summary>
    [Theory]
    [InlineData(InputContentType.Standard, 5, "hello world", "", "at most 5 characters")]
    [InlineData(InputContentType.IntegerNumber, 0, "-12a3-4", "", "digits only")]
    [InlineData(InputContentType.IntegerNumber, 4, "123456", "", "at most 4 characters")]
    [InlineData(InputContentType.IntegerNumber, 4, " 1234\n", "1234", "")]
    [InlineData(InputContentType.DecimalNumber, 0, "3.1.4x", "", "numbers only")]
    [InlineData(InputContentType.DecimalNumber, 0, "-3.14", "-3.14", "")]
    [InlineData(InputContentType.Alphanumeric, 0, "ab-c 9!", "", "letters and digits only")]
    [InlineData(InputContentType.EmailAddress, 0, "me @x..y@z.com", "", "not in an e-mail address")]
    [InlineData(InputContentType.EmailAddress, 0, "me@x.yz.com", "me@x.yz.com", "")]
    [InlineData(InputContentType.Password, 0, " s3cr3t ", " s3cr3t ", "")]
    public void Pasted_text_goes_in_whole_or_not_at_all_and_a_refusal_says_why(InputContentType type, int limit, string pasted, string kept, string note)
    {
        var (f, field, _) = IdField(type, limit);
        f.Input.Paste(pasted);
        f.Frame();
        Assert.Equal(kept, field.Value);
        Assert.Equal(note, field.Note);
    }

    /// <summary>
    /// Unlike a paste, typing is filtered character by character: "12a45" loses only the "a". The
    /// field's own limit note replaces the general wording about characters.
    /// </summary>
    [Fact]
    public void A_key_the_id_field_refuses_is_not_dropped_in_silence_the_field_says_why_for_two_seconds()
    {
        var (f, field, _) = IdField(InputContentType.IntegerNumber, 20);
        field.LimitNote = "at most 20 digits";

        f.Input.Type("12a45");
        f.Frame();
        Assert.Equal("1245", field.Value);
        Assert.Equal("digits only", field.Note);
        var note = Assert.Single(f.Draws(), d => d.Kind == UiDrawKind.Text && d.Text == "digits only");
        Assert.Equal(field.NoteColor, note.Color);
        Assert.Equal(TextAlign.Right, note.Align);

        // Sixteen more digits bring the four already there to exactly 20, so the next one is the
        // first over the limit.
        f.Input.Type("6789012345678901");
        f.Frame();
        Assert.Equal(20, field.Value.Length);
        f.Input.Type("7");
        f.Frame();
        Assert.Equal("12456789012345678901", field.Value);
        Assert.Equal("at most 20 digits", field.Note);

        // 130 frames of 1/60 s are about 2.17 seconds, just past the two seconds a note stays.
        for (int frame = 0; frame < 130; frame++) f.Frame();
        Assert.Equal("", field.Note);
        Assert.DoesNotContain(f.Draws(), d => d.Kind == UiDrawKind.Text && d.Color == field.NoteColor);
    }

    /// <summary>
    /// Typing past the limit keeps what fits. A value set by code is cut the same way, at once and
    /// without a frame, and the caret goes to its end.
    /// </summary>
    [Fact]
    public void The_limit_stops_typing_and_cuts_a_value_set_by_code()
    {
        var (f, field, _) = IdField(limit: 3);
        f.Input.Type("abcd");
        f.Frame();
        Assert.Equal("abc", field.Value);
        f.Input.Type("e");
        f.Frame();
        Assert.Equal("abc", field.Value);
        field.Value = "wxyz";
        Assert.Equal("wxy", field.Value);
        Assert.Equal(3, field.CaretPosition);
    }

    [Fact]
    public void Clearing_the_value_from_code_empties_the_field_and_shows_the_placeholder()
    {
        var (f, field, _) = IdField();
        f.Input.Type("1234");
        f.Frame();
        field.Value = "";
        Assert.Equal(0, field.CaretPosition);
        var texts = f.Draws().Where(d => d.Kind == UiDrawKind.Text).ToArray();
        // A single text in the draw list means the placeholder replaces the value's text, even
        // while the field still has the focus.
        var placeholder = Assert.Single(texts);
        Assert.Equal("Enter your ID", placeholder.Text);
        Assert.Equal(field.PlaceholderColor, placeholder.Color);
    }

    /// <summary>
    /// Only the drawing is masked, with one asterisk per character; the value stays readable to
    /// code.
    /// </summary>
    [Fact]
    public void A_password_is_drawn_as_asterisks()
    {
        var (f, field, _) = IdField(InputContentType.Password);
        f.Input.Type("abc");
        f.Frame();
        Assert.Equal("***", Assert.Single(f.Draws(), d => d.Kind == UiDrawKind.Text).Text);
        Assert.Equal("abc", field.Value);
    }

    [Fact]
    public void A_tap_elsewhere_ends_the_edit_and_typing_then_goes_nowhere()
    {
        var (f, field, area) = IdField();
        f.Input.Type("12");
        f.Frame();
        f.Down(900, 500);
        Assert.False(field.IsFocused);
        Assert.True(area.IsHeld);
        f.Up(900, 500);
        f.Input.Type("3");
        f.Frame();
        Assert.Equal("12", field.Value);
        // One press both ends the edit and starts the hold, in that order. The area has no release
        // action here, so letting go adds nothing, and the later "3" causes no second change.
        Assert.Equal(new[] { "changed", "end", "press" }, f.Recorder.Calls);
    }

    /// <summary>
    /// The tap falls 33.8 pixels into the text, about 2.19 digits, so the nearest gap is after the
    /// second one. The "5" typed next proves that the caret really moved there.
    /// </summary>
    [Fact]
    public void A_tap_inside_the_text_puts_the_caret_at_the_nearest_character()
    {
        var (f, field, _) = IdField();
        field.Value = "0000";
        // The text starts 12 pixels in; with the headless measurer a digit is 0.55 x 28 = 15.4 pixels wide.
        f.Tap(100 + 12 + 15.4f * 2 + 3, 130);
        Assert.Equal(2, field.CaretPosition);
        f.Input.Type("5");
        f.Frame();
        Assert.Equal("00500", field.Value);
    }

    [Fact]
    public void The_caret_is_drawn_after_the_text_while_the_field_is_focused()
    {
        var (f, field, _) = IdField();
        f.Input.Type("00");
        f.Frame();
        // The caret is recognised as the one rectangle in the text colour. After two digits it
        // stands at 100 + 12 + 30.8 = 142.8.
        var caret = Assert.Single(f.Draws(), d => d.Kind == UiDrawKind.Rect && d.Color == field.TextColor);
        Assert.Equal(100 + 12 + 15.4f * 2, caret.X, 3);
        Assert.True(caret.Clipped);
    }
}
