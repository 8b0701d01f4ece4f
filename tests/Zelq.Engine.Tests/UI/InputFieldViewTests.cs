/*
 * Tests typing, caret keys, masking, limits and focus of an InputFieldView through the same
 * injected input that a user would cause. Scene places one field on a canvas and logs its
 * ValueChanged and EndEdit events in one list, so that tests can check the order of the two. Tests
 * focus the field by a tap or by Focus, send text and keys, and compare the field's text and the
 * log.
 */
using Zelq.Engine.Input;
using Zelq.Engine.Tests.Support;
using Zelq.Engine.UI;
using Zelq.Testing;

namespace Zelq.Engine.Tests.UI;

public class InputFieldViewTests
{
    private static (TestHost T, InputFieldView Field, List<string> Log) Scene()
    {
        var t = new TestHost();
        var canvas = t.Host.SceneRoot.AddChild(new CanvasView("Canvas"));
        var field = canvas.AddChild(new InputFieldView("Amount"));
        // Covers x 100 to 600 and y 100 to 210, so the taps at (200, 150) hit the field and the
        // one at (900, 900) misses it.
        field.Place(100, 100, 500, 110);
        var log = new List<string>();
        field.ValueChanged += v => log.Add("changed:" + v);
        field.EndEdit += v => log.Add("end:" + v);
        return (t, field, log);
    }

    [Theory]
    [InlineData(InputContentType.Standard, "Zelq € 1,5 ü", "Zelq € 1,5 ü")]
    [InlineData(InputContentType.IntegerNumber, "12a3.4-5", "12345")]
    [InlineData(InputContentType.IntegerNumber, "-7-8", "-78")]
    [InlineData(InputContentType.DecimalNumber, "1,5.2", "1.52")]
    [InlineData(InputContentType.DecimalNumber, "-0.25e", "-0.25")]
    [InlineData(InputContentType.DecimalNumber, "..3", ".3")]
    public void Typing_keeps_only_what_the_content_type_allows(InputContentType type, string typed, string expected)
    {
        var (t, field, _) = Scene();
        using var _ = t;
        field.ContentType = type;
        t.Tap(200, 150);
        Assert.True(field.IsFocused);
        t.Type(typed);
        Assert.Equal(expected, field.Text);
    }

    [Fact]
    public void Minus_and_digits_respect_the_caret()
    {
        var (t, field, _) = Scene();
        using var _ = t;
        field.ContentType = InputContentType.IntegerNumber;
        field.Focus();
        t.Type("42");
        t.Key(Key.Home);
        // Allowed because Home put the caret at the start; the filter judges a character by where
        // it would be inserted, not by the order of typing.
        t.Type("-");
        Assert.Equal("-42", field.Text);
        t.Key(Key.Home);
        t.Type("9"); // a digit cannot go before the sign
        Assert.Equal("-42", field.Text);
        t.Key(Key.End);
        t.Key(Key.Backspace);
        Assert.Equal("-4", field.Text);
        t.Key(Key.Home);
        // Deletes the character after the caret, here the minus, while Backspace above took the 2
        // before the caret.
        t.Key(Key.Delete);
        Assert.Equal("4", field.Text);
    }

    [Fact]
    public void A_masked_field_keeps_the_typed_text_but_shows_and_reports_only_the_mask()
    {
        var (t, field, log) = Scene();
        using var _ = t;
        field.MaskCharacter = '•';
        field.Focus();
        t.Type("s3cr€t");
        Assert.Equal("s3cr€t", field.Text);
        Assert.Equal("••••••", field.TextComponent.Text);
        // Reading the field through ITextContent gives the mask, whereas its own Text and the
        // ValueChanged event carry what was typed.
        Assert.Equal("••••••", ((ITextContent)field).Text);
        Assert.Equal("changed:s3cr€t", log[^1]);
        // Removing the mask refreshes the displayed text at once, without further typing or a
        // frame.
        field.MaskCharacter = null;
        Assert.Equal("s3cr€t", field.TextComponent.Text);
    }

    [Fact]
    public void Character_limit_cuts_typing_and_assignment()
    {
        var (t, field, _) = Scene();
        using var _ = t;
        field.CharacterLimit = 4;
        field.Focus();
        t.Type("123456");
        Assert.Equal("1234", field.Text);
        field.Text = "abcdefg";
        Assert.Equal("abcd", field.Text);
    }

    [Fact]
    public void Enter_ends_the_edit_and_escape_restores_the_text_it_started_with()
    {
        var (t, field, log) = Scene();
        using var _ = t;
        t.Tap(200, 150);
        t.Type("10");
        t.Key(Key.Enter);
        Assert.False(field.IsFocused);
        Assert.Equal(["changed:10", "end:10"], log);

        log.Clear();
        t.Tap(200, 150);
        t.Type("5");
        t.Key(Key.Escape);
        Assert.Equal("10", field.Text);
        // The 5 was added to the 10 from the first edit. Escape puts back the text from the start
        // of this edit, which raises ValueChanged again, and then ends the edit with the restored
        // value.
        Assert.Equal(["changed:105", "changed:10", "end:10"], log);
    }

    [Fact]
    public void Pressing_elsewhere_or_hiding_the_field_ends_the_edit()
    {
        var (t, field, log) = Scene();
        using var _ = t;
        t.Tap(200, 150);
        t.Type("7");
        t.Tap(900, 900);
        Assert.False(field.IsFocused);
        Assert.Equal("end:7", log[^1]);

        t.Tap(200, 150);
        field.SetActive(false);
        Assert.Equal("end:7", log[^1]);
        Assert.Null(t.Host.Input.Focused);
        // With the focus gone, typed text has no receiver and the field keeps its 7.
        t.Type("8");
        Assert.Equal("7", field.Text);
    }

    [Fact]
    public void A_field_that_is_not_interactable_takes_no_focus_and_placeholder_shows_only_when_empty()
    {
        var (t, field, _) = Scene();
        using var _ = t;
        Assert.True(field.Placeholder.activeSelf);
        // Skips the event but still updates the placeholder, which hides as soon as there is text.
        field.SetTextWithoutNotify("3");
        Assert.False(field.Placeholder.activeSelf);

        field.Interactable = false;
        t.Tap(200, 150);
        Assert.False(field.IsFocused);
        Assert.Null(t.Host.Input.Focused);
        t.Type("9");
        Assert.Equal("3", field.Text);
    }

    [Fact]
    public void Long_text_shifts_so_the_caret_stays_inside_the_field()
    {
        var (t, field, _) = Scene();
        using var _ = t;
        field.Focus();
        t.Type(new string('w', 40)); // far wider than the field at the default size
        var text = field.TextComponent;
        // Finds the caret as the start of the text plus the width of all that was typed, since the
        // caret stands at the end. LocalToCanvas includes the shift of the text component, so the
        // result can be compared with the field's edges.
        var caretOnCanvas = text.LocalToCanvas(new System.Numerics.Vector2(
            text.GetTextBounds().X + text.MeasureWidth(field.Text), 0)).X;
        Assert.InRange(caretOnCanvas, field.CanvasRect.Left, field.CanvasRect.Right);

        field.Unfocus();
        t.Frame();
        // At rest the text begins 24 units inside the field's left edge; losing the focus undoes
        // the shift.
        Assert.Equal(field.CanvasRect.X + 24, text.CanvasRect.X, 3); // back at its start
    }
}
