namespace Zelq.Game.Platform.Webview;

/// <summary>
/// A page as the in-app web view shows it: its title and a column of blocks (headings, text, links,
/// form fields and buttons) in document order, with the forms they belong to.
/// </summary>
public sealed class WebPage
{
    public abstract record Block;

    public sealed record Heading(int Level, string Text) : Block;

    /// <summary>Running text; <paramref name="IsLabel"/> for a field's caption, <paramref name="IsAlert"/> for an error notice.</summary>
    public sealed record Paragraph(string Text, bool IsLabel = false, bool IsAlert = false) : Block;

    /// <summary>A link; <paramref name="Target"/> is null when its address cannot be resolved.</summary>
    public sealed record Link(string Text, Uri? Target) : Block;

    /// <summary>A form control; <paramref name="Form"/> is null for one outside any form.</summary>
    public sealed record Control(WebForm? Form, WebForm.Control Item) : Block;

    public WebPage(Uri address, string title, IReadOnlyList<Block> blocks, IReadOnlyList<WebForm> forms)
    {
        Address = address;
        Title = title;
        Blocks = blocks;
        Forms = forms;
    }

    public Uri Address { get; }
    public string Title { get; }
    public IReadOnlyList<Block> Blocks { get; }
    public IReadOnlyList<WebForm> Forms { get; }

    /// <summary>A page of plain text.</summary>
    public static WebPage PlainText(Uri address, string text) =>
        new(address, address.Host, text.Trim().Length == 0 ? [] : [new Paragraph(text.Trim())], []);
}
