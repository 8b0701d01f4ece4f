using System.Globalization;
using System.Numerics;
using Zelq.Engine.Input;
using Zelq.Engine.Rendering;

namespace Zelq.Engine.UI;

/// <summary>
/// A one-line text entry. A press gives it the keyboard focus; typing inserts at the caret
/// (filtered by <see cref="ContentType"/> and <see cref="CharacterLimit"/>), Backspace, Delete,
/// arrows, Home and End edit, Enter ends the edit and Esc ends it restoring the text it started with.
/// <see cref="ValueChanged"/> follows every change, <see cref="EndEdit"/> the end of an edit.
/// With a <see cref="MaskCharacter"/> it shows that character in place of each one typed, and so do
/// the tools that read its text.
/// </summary>
public class InputFieldView : ImageView, IInteractable, ITextContent, IKeyboardFocusable
{
    private string text = "";
    private string textAtEditStart = "";
    private int caret;
    private bool interactable = true;
    private float scroll;
    private Vector2 textBasePosition;
    private double lastEditTime;
    private char? mask;

    public InputFieldView(string? name = null, float padding = 24f) : base(name)
    {
        RaycastTarget = true;
        ClipChildren = true;
        SizeDelta = new Vector2(500, 110);
        CornerRadius = 16f;

        Placeholder = AddChild(LineText("Placeholder", new Color(140, 140, 150), padding));
        TextComponent = AddChild(LineText("Text", new Color(30, 30, 40), padding));
        textBasePosition = TextComponent.AnchoredPosition;
        TextComponent.AddChild(new CaretView(this));
    }

    private static TextView LineText(string name, Color color, float padding)
    {
        var view = new TextView(name)
        {
            Color = color,
            WordWrap = false,
            RichTextEnabled = false,
            VerticalAlignment = VerticalAlignment.Middle,
        };
        view.Stretch(padding, 0, padding, 0);
        return view;
    }

    /// <summary>Shows the text; style it freely (its text and position belong to the field).</summary>
    public TextView TextComponent { get; }
    /// <summary>Shown while the field is empty.</summary>
    public TextView Placeholder { get; }

    public event Action<string>? ValueChanged;
    public event Action<string>? EndEdit;

    public string Text
    {
        get => text;
        set => SetText(value, notify: true);
    }

    /// <summary>What the field shows: the text, or one mask character for each of its characters.</summary>
    public string DisplayedText => mask is char m ? new string(m, text.Length) : text;

    string ITextContent.Text => DisplayedText;

    /// <summary>Set for secret entries (passwords): the field shows this character instead of the text.</summary>
    public char? MaskCharacter
    {
        get => mask;
        set
        {
            if (mask == value) return;
            mask = value;
            Refresh();
        }
    }

    /// <summary>Sets the text without raising <see cref="ValueChanged"/>.</summary>
    public void SetTextWithoutNotify(string value) => SetText(value, notify: false);

    public InputContentType ContentType { get; set; } = InputContentType.Standard;
    /// <summary>The most characters the field holds; 0 for no limit.</summary>
    public int CharacterLimit { get; set; }

    public bool Interactable
    {
        get => interactable;
        set
        {
            interactable = value;
            if (!value && IsFocused) Unfocus();
        }
    }

    public bool IsFocused { get; private set; }

    public int CaretPosition
    {
        get => caret;
        set
        {
            caret = Math.Clamp(value, 0, text.Length);
            Touch();
        }
    }

    public Color CaretColor { get; set; } = new(30, 30, 40);
    public float CaretWidth { get; set; } = 4f;

    /// <summary>Gives the field the keyboard focus, as a press on it does.</summary>
    public void Focus()
    {
        if (Host == null || !activeInHierarchy || !interactable) return;
        Host.Input.SetFocus(this);
    }

    public void Unfocus()
    {
        if (Host?.Input.Focused == this) Host.Input.SetFocus(null);
        else if (IsFocused) OnFocusChanged(false);
    }

    // ---------------------------------------------------------------- editing

    private void SetText(string? value, bool notify)
    {
        value ??= "";
        if (CharacterLimit > 0 && value.Length > CharacterLimit) value = value[..CharacterLimit];
        if (value == text) return;
        text = value;
        caret = Math.Min(caret, text.Length);
        Refresh();
        if (notify) ValueChanged?.Invoke(text);
    }

    private void Refresh()
    {
        TextComponent.Text = DisplayedText;
        Placeholder.SetActive(text.Length == 0);
        Touch();
        KeepCaretVisible();
    }

    private void Touch() => lastEditTime = Host?.Time.unscaledTime ?? 0;

    /// <summary>The character that typing <paramref name="c"/> at <paramref name="position"/> adds, or null when it is refused.</summary>
    internal static char? Accept(InputContentType type, string current, int position, char c)
    {
        if (char.IsControl(c)) return null;
        switch (type)
        {
            case InputContentType.IntegerNumber:
            case InputContentType.DecimalNumber:
                if (c is >= '0' and <= '9')
                    return position == 0 && current.StartsWith('-') ? null : c;
                if (c == '-')
                    return position == 0 && !current.Contains('-') ? c : null;
                if (type == InputContentType.DecimalNumber && c is '.' or ',')
                    return current.Contains('.') || (position == 0 && current.StartsWith('-')) ? null : '.';
                return null;
            default:
                return c;
        }
    }

    public void OnText(string typed)
    {
        if (!IsFocused) return;
        var e = StringInfo.GetTextElementEnumerator(typed);
        var next = text;
        int at = caret;
        while (e.MoveNext())
        {
            var element = (string)e.Current;
            if (CharacterLimit > 0 && next.Length + element.Length > CharacterLimit) break;
            string? insert;
            if (element.Length == 1)
                insert = Accept(ContentType, next, at, element[0]) is char ch ? ch.ToString() : null;
            else
                insert = ContentType == InputContentType.Standard ? element : null;
            if (insert == null) continue;
            next = next.Insert(at, insert);
            at += insert.Length;
        }
        if (next == text) return;
        caret = at;
        text = next;
        Refresh();
        ValueChanged?.Invoke(text);
    }

    public void OnKey(Key key)
    {
        if (!IsFocused) return;
        switch (key)
        {
            case Key.Backspace when caret > 0:
                int back = StepBack(caret);
                caret -= back;
                Remove(caret, back);
                break;
            case Key.Delete when caret < text.Length:
                Remove(caret, StringInfo.GetNextTextElementLength(text, caret));
                break;
            case Key.Left:
                CaretPosition = caret - (caret > 0 ? StepBack(caret) : 0);
                KeepCaretVisible();
                break;
            case Key.Right:
                CaretPosition = caret + (caret < text.Length ? StringInfo.GetNextTextElementLength(text, caret) : 0);
                KeepCaretVisible();
                break;
            case Key.Home:
                CaretPosition = 0;
                KeepCaretVisible();
                break;
            case Key.End:
                CaretPosition = text.Length;
                KeepCaretVisible();
                break;
            case Key.Enter:
                Unfocus();
                break;
            case Key.Escape:
                SetText(textAtEditStart, notify: true);
                Unfocus();
                break;
        }
    }

    private int StepBack(int position)
    {
        int start = 0;
        var e = StringInfo.GetTextElementEnumerator(text);
        while (e.MoveNext() && e.ElementIndex < position) start = e.ElementIndex;
        return position - start;
    }

    private void Remove(int at, int count)
    {
        text = text.Remove(at, count);
        Refresh();
        ValueChanged?.Invoke(text);
    }

    public void OnFocusChanged(bool focused)
    {
        if (focused)
        {
            if (!interactable || !activeInHierarchy)
            {
                Host?.Input.SetFocus(null);
                return;
            }
            IsFocused = true;
            textAtEditStart = text;
            caret = text.Length;
            Touch();
            KeepCaretVisible();
            return;
        }
        if (!IsFocused) return;
        IsFocused = false;
        KeepCaretVisible();
        EndEdit?.Invoke(text);
    }

    protected override void OnDeactivated()
    {
        if (IsFocused) Unfocus();
    }

    // ---------------------------------------------------------------- caret and scrolling

    /// <summary>Where the caret stands, in the text view's local space.</summary>
    private float CaretX() => TextComponent.GetTextBounds().X + TextComponent.MeasureWidth(DisplayedText[..caret]);

    /// <summary>Shifts text wider than the field so the caret stays in sight; unfocused, it shows its start.</summary>
    private void KeepCaretVisible()
    {
        var rect = TextComponent.LocalRect;
        var bounds = TextComponent.GetTextBounds();
        if (!IsFocused || bounds.Width <= rect.Width)
        {
            scroll = 0;
        }
        else
        {
            float x = CaretX();
            if (x - scroll > rect.Right - CaretWidth) scroll = x - rect.Right + CaretWidth;
            if (x - scroll < rect.X) scroll = x - rect.X;
            scroll = Math.Clamp(scroll, bounds.X - rect.X, bounds.Right - rect.Right + CaretWidth);
        }
        TextComponent.AnchoredPosition = textBasePosition - new Vector2(scroll, 0);
    }

    protected override void OnLayout() => KeepCaretVisible();

    private sealed class CaretView : RectView
    {
        private readonly InputFieldView field;

        public CaretView(InputFieldView field) : base("Caret")
        {
            this.field = field;
            Stretch();
        }

        protected override void OnDraw(IRenderer renderer, RectF rect, float alpha)
        {
            if (!field.IsFocused) return;
            double sinceEdit = (field.Host?.Time.unscaledTime ?? 0) - field.lastEditTime;
            if (sinceEdit % 1.0 >= 0.5) return; // blinks, shown right after each edit
            var text = field.TextComponent;
            float height = renderer.LineHeight(text.RenderedFontSize, text.FontStyle);
            var bounds = text.GetTextBounds();
            float centre = bounds.Height > 0
                ? bounds.Y + bounds.Height / 2
                : rect.Y + (rect.Height - height) * text.VerticalAlignment.Fraction() + height / 2;
            renderer.FillRect(new RectF(field.CaretX(), centre - height / 2, field.CaretWidth, height), field.CaretColor.FadeBy(alpha));
        }
    }
}
