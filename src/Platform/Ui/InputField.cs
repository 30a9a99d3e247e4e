using System.Numerics;
using System.Text;
using HazardSprint.Platform.Core;
using HazardSprint.Platform.Rendering;

namespace HazardSprint.Platform.Ui;

/// <summary>
/// A one-line text entry. A press focuses it and puts the caret at the nearest character; while focused it
/// takes typed characters, backspace, delete, caret moves and paste from the <see cref="UiSystem"/>. Every
/// character is checked against <see cref="ContentType"/> and <see cref="CharacterLimit"/> where it goes in; a
/// key the field refuses is never dropped in silence: the field says why for a moment ("digits only", "at most 20
/// digits"). A paste goes in whole or not at all, so it can never turn into another value by losing characters.
/// </summary>
public class InputField : Widget
{
    [SceneField(Name = "Value")]
    private string _value = "";

    /// <summary>Text shown in the placeholder colour while the field is empty.</summary>
    public string Placeholder = "";

    /// <summary>Most characters the field holds (0: no limit).</summary>
    public int CharacterLimit;

    /// <summary>Which characters the field takes.</summary>
    public InputContentType ContentType = InputContentType.Standard;

    /// <summary>Whether the player can focus and edit the field.</summary>
    public bool Interactable = true;

    /// <summary>Font size in reference pixels.</summary>
    public float FontSize = 28f;

    /// <summary>Room between the field's left edge and its text, in reference pixels.</summary>
    public float Padding = 12f;

    /// <summary>Colour of the field's panel.</summary>
    public Color BackgroundColor = Color.White;

    /// <summary>Colour of the entered text and the caret.</summary>
    public Color TextColor = new(0.1f, 0.1f, 0.12f);

    /// <summary>Colour of the placeholder text.</summary>
    public Color PlaceholderColor = new(0.5f, 0.5f, 0.55f);

    /// <summary>Colour of the outline shown while the field is focused.</summary>
    public Color FocusColor = new(0.2f, 0.5f, 1f);

    /// <summary>What the field says when it refuses a character; empty: a note for its content type ("digits only").</summary>
    public string RefusedNote = "";

    /// <summary>What the field says when it is full; empty: "at most N characters".</summary>
    public string LimitNote = "";

    /// <summary>Colour of the note that says why a key was refused.</summary>
    public Color NoteColor = new(0.8f, 0.22f, 0.3f);

    /// <summary>How long a refusal note stays, in seconds of real time.</summary>
    public const double NoteSeconds = 2.0;

    /// <summary>Runs after each edit by the player (not when code sets <see cref="Value"/>).</summary>
    public CustomEvents OnValueChanged = new();

    /// <summary>Runs when the field loses the focus.</summary>
    public CustomEvents OnEndEdit = new();

    private int _caret = -1;
    private string _display = "";
    private string _displaySource = "";
    private bool _caretOffsetKnown;
    private float _caretOffset;
    private double _lastEdit;
    private double _clock;
    private string _note = "";
    private double _noteAt = double.NegativeInfinity;

    /// <summary>The entered text. Setting it cuts it to the character limit and puts the caret at its end.</summary>
    public string Value
    {
        get => _value;
        set
        {
            var v = value ?? "";
            if (CharacterLimit > 0 && v.Length > CharacterLimit) v = v[..CharacterLimit];
            _value = v;
            _caret = v.Length;
            _caretOffsetKnown = false;
        }
    }

    /// <summary>Where the caret stands, as a character index 0..length.</summary>
    public int CaretPosition
    {
        get => _caret < 0 || _caret > _value.Length ? _value.Length : _caret;
        set
        {
            _caret = Math.Clamp(value, 0, _value.Length);
            _caretOffsetKnown = false;
        }
    }

    /// <summary>True while the field takes the typing.</summary>
    public bool IsFocused { get; internal set; }

    /// <summary>The text as shown: the value, or asterisks for a password.</summary>
    public string DisplayText
    {
        get
        {
            if (!ReferenceEquals(_displaySource, _value))
            {
                _displaySource = _value;
                _display = ContentType == InputContentType.Password ? new string('*', _value.Length) : _value;
            }
            return _display;
        }
    }

    /// <summary>The note that says why the last refused key was refused, while it shows; empty otherwise.</summary>
    public string Note => _clock - _noteAt < NoteSeconds ? _note : "";

    internal override bool AcceptsPress => Interactable && GroupsInteractable;

    internal override void PointerDown(UiSystem ui, Vector2 position)
    {
        ui.Focus(this);
        PlaceCaret(position.X, ui.TextMeasurer);
    }

    /// <summary>
    /// Inserts typed characters at the caret, each one checked on its own; a refused one (or one past the limit)
    /// does not go in and the field says why. Returns true when any went in.
    /// </summary>
    public bool Insert(ReadOnlySpan<char> text)
    {
        if (text.IsEmpty) return false;
        var sb = new StringBuilder(_value, _value.Length + text.Length);
        int caret = CaretPosition;
        bool any = false;
        foreach (char c in text)
        {
            if (CharacterLimit > 0 && sb.Length >= CharacterLimit)
            {
                Refuse(LimitText);
                break;
            }
            if (!Accepts(sb, caret, c))
            {
                Refuse(RefusedText);
                continue;
            }
            sb.Insert(caret, c);
            caret++;
            any = true;
        }
        if (any) Edited(sb.ToString(), caret);
        return any;
    }

    /// <summary>
    /// Inserts pasted text at the caret only when every character of it goes in (spaces and line breaks around it
    /// are left out, except in plain text and passwords); otherwise nothing goes in and the field says why.
    /// Returns true when the text went in.
    /// </summary>
    public bool Paste(ReadOnlySpan<char> text)
    {
        if (ContentType is not (InputContentType.Standard or InputContentType.Password)) text = text.Trim();
        if (text.IsEmpty) return false;
        var sb = new StringBuilder(_value, _value.Length + text.Length);
        int caret = CaretPosition;
        foreach (char c in text)
        {
            if (CharacterLimit > 0 && sb.Length >= CharacterLimit)
            {
                Refuse(LimitText);
                return false;
            }
            if (!Accepts(sb, caret, c))
            {
                Refuse(RefusedText);
                return false;
            }
            sb.Insert(caret, c);
            caret++;
        }
        Edited(sb.ToString(), caret);
        return true;
    }

    private string RefusedText => RefusedNote.Length > 0 ? RefusedNote : ContentType switch
    {
        InputContentType.IntegerNumber => "digits only",
        InputContentType.DecimalNumber => "numbers only",
        InputContentType.Alphanumeric => "letters and digits only",
        InputContentType.EmailAddress => "not in an e-mail address",
        _ => "not allowed here",
    };

    private string LimitText => LimitNote.Length > 0 ? LimitNote : $"at most {CharacterLimit} characters";

    private void Refuse(string note)
    {
        _note = note;
        _noteAt = _clock;
        _lastEdit = _clock;
    }

    /// <summary>Removes the character before the caret; returns true when one was removed.</summary>
    public bool Backspace()
    {
        int caret = CaretPosition;
        if (caret == 0) return false;
        Edited(_value.Remove(caret - 1, 1), caret - 1);
        return true;
    }

    /// <summary>Removes the character after the caret; returns true when one was removed.</summary>
    public bool DeleteForward()
    {
        int caret = CaretPosition;
        if (caret >= _value.Length) return false;
        Edited(_value.Remove(caret, 1), caret);
        return true;
    }

    /// <summary>Moves the caret by <paramref name="characters"/>, staying within the text.</summary>
    public void MoveCaret(int characters)
    {
        CaretPosition = CaretPosition + characters;
        _lastEdit = _clock;
    }

    /// <summary>True when <paramref name="c"/> may go in at <paramref name="at"/> of <paramref name="text"/>.</summary>
    private bool Accepts(StringBuilder text, int at, char c)
    {
        if (char.IsControl(c) || char.IsSurrogate(c)) return false;
        switch (ContentType)
        {
            case InputContentType.IntegerNumber:
                if (char.IsAsciiDigit(c)) return !(at == 0 && text.Length > 0 && text[0] == '-');
                return c == '-' && at == 0 && (text.Length == 0 || text[0] != '-');
            case InputContentType.DecimalNumber:
                if (char.IsAsciiDigit(c)) return !(at == 0 && text.Length > 0 && text[0] == '-');
                if (c == '-') return at == 0 && (text.Length == 0 || text[0] != '-');
                return c == '.' && IndexOf(text, '.') < 0 && !(at == 0 && text.Length > 0 && text[0] == '-');
            case InputContentType.Alphanumeric:
                return char.IsAsciiLetterOrDigit(c);
            case InputContentType.EmailAddress:
                if (char.IsAsciiLetterOrDigit(c)) return true;
                if (c == '@') return IndexOf(text, '@') < 0;
                if (c == '.') return !(at > 0 && text[at - 1] == '.') && !(at < text.Length && text[at] == '.');
                return "!#$%&'*+-/=?^_`{|}~".Contains(c);
            default:
                return true;
        }
    }

    private static int IndexOf(StringBuilder text, char c)
    {
        for (int i = 0; i < text.Length; i++) if (text[i] == c) return i;
        return -1;
    }

    private void Edited(string value, int caret)
    {
        _value = value;
        _caret = caret;
        _caretOffsetKnown = false;
        _lastEdit = _clock;
        OnValueChanged.Invoke();
    }

    /// <summary>Puts the caret at the character boundary nearest to window x <paramref name="x"/>.</summary>
    private void PlaceCaret(float x, ITextMeasurer measurer)
    {
        var shown = DisplayText;
        float local = (x - ScreenRect.X) / MathF.Max(PixelScale, 1e-6f) - Padding + Scroll(measurer);
        int best = shown.Length;
        float prev = 0f;
        for (int i = 1; i <= shown.Length; i++)
        {
            float w = measurer.Measure(shown[..i], FontSize).X;
            if (local < (prev + w) * 0.5f)
            {
                best = i - 1;
                break;
            }
            prev = w;
        }
        CaretPosition = best;
        _lastEdit = _clock;
    }

    /// <summary>The caret's distance from the text's start, in reference pixels (measured only after a change).</summary>
    private float CaretOffset(ITextMeasurer measurer)
    {
        if (!_caretOffsetKnown)
        {
            int caret = CaretPosition;
            var shown = DisplayText;
            _caretOffset = caret == 0 ? 0f : measurer.Measure(caret == shown.Length ? shown : shown[..caret], FontSize).X;
            _caretOffsetKnown = true;
        }
        return _caretOffset;
    }

    /// <summary>How far the text is shifted left so the caret stays inside the field, in reference pixels.</summary>
    private float Scroll(ITextMeasurer measurer)
    {
        float inner = ScreenRect.Width / MathF.Max(PixelScale, 1e-6f) - 2f * Padding;
        return MathF.Max(0f, CaretOffset(measurer) - inner);
    }

    /// <summary>Takes the focus away, running <see cref="OnEndEdit"/>.</summary>
    internal void Unfocus()
    {
        if (!IsFocused) return;
        IsFocused = false;
        OnEndEdit.Invoke();
    }

    /// <summary>Gives the field the focus.</summary>
    internal void TakeFocus(double clock)
    {
        IsFocused = true;
        _clock = clock;
        _lastEdit = clock;
    }

    /// <summary>Keeps the field's sense of time (for the caret's blinking) in step with the interface.</summary>
    internal void Tick(double clock) => _clock = clock;

    /// <inheritdoc />
    protected internal override void OnDisable()
    {
        IsFocused = false;
        base.OnDisable();
    }

    /// <inheritdoc />
    protected internal override void Paint(UiPainter painter)
    {
        var r = ScreenRect;
        float s = PixelScale;
        painter.Rect(r, BackgroundColor, 0.2f);
        if (IsFocused) painter.Outline(r, FocusColor, 2f * s);

        var inner = UiRect.FromEdges(r.X + Padding * s, r.Y, r.Right - Padding * s, r.Bottom);
        painter.BeginClip(inner);
        var shown = DisplayText;
        if (shown.Length == 0)
        {
            painter.Text(inner, Placeholder, FontSize * s, PlaceholderColor, TextAlign.Left);
        }
        else
        {
            float shift = Scroll(painter.Measurer) * s;
            painter.Text(inner with { X = inner.X - shift, Width = inner.Width + shift }, shown, FontSize * s, TextColor, TextAlign.Left);
        }
        // The caret blinks twice a second, starting visible after each edit or caret move.
        if (IsFocused && (painter.Clock - _lastEdit) % 1.0 < 0.5)
        {
            float x = inner.X + (CaretOffset(painter.Measurer) - Scroll(painter.Measurer)) * s;
            float h = FontSize * s;
            painter.Rect(new UiRect(x, r.Y + (r.Height - h) * 0.5f, MathF.Max(1f, 2f * s), h), TextColor);
        }
        // Why the last key was refused, at the field's right end where the text rarely reaches.
        if (painter.Clock - _noteAt < NoteSeconds && _note.Length > 0)
            painter.Text(inner, _note, FontSize * 0.8f * s, NoteColor, TextAlign.Right);
        painter.EndClip();
    }
}
