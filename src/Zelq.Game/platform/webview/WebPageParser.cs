/*
 * Parses HTML with AngleSharp and walks the body once, depth first, to produce the flat block list
 * that the web view draws. Walker gathers inline text in a buffer, and Flush turns it into a
 * paragraph whenever a block element, label, heading, link or visible control begins. The label
 * flag and alert depth are read at the moment of a flush, so text must be flushed before either
 * changes. Controls are entered both in the current form and in the block list as the same object.
 */
using System.Text;
using System.Text.RegularExpressions;
using AngleSharp.Dom;
using AngleSharp.Html.Parser;

namespace Zelq.Game.Platform.Webview;

/// <summary>
/// Turns HTML into a <see cref="WebPage"/>: headings, paragraphs, links, forms with text, password and
/// hidden inputs and buttons. Scripts, styles and everything else that needs a browser engine are left
/// out; the text inside unknown elements is kept.
/// </summary>
public static partial class WebPageParser
{
    /// <summary>
    /// The walker returns on these before visiting their children, so the text inside them is lost
    /// as well. Names are lower case, as the parser gives them, which makes the ordinal comparison
    /// enough.
    /// </summary>
    private static readonly HashSet<string> Skipped = new(StringComparer.Ordinal)
    {
        "head", "script", "style", "template", "noscript", "iframe", "object", "embed", "svg", "canvas", "select", "title",
    };

    /// <summary>
    /// Each of these ends the running text before and after itself. An element in neither set, such
    /// as span or b, lets its text run on in the surrounding paragraph.
    /// </summary>
    private static readonly HashSet<string> BlockElements = new(StringComparer.Ordinal)
    {
        "p", "div", "section", "article", "header", "footer", "main", "nav", "aside", "ul", "ol", "li", "dl", "dt", "dd",
        "table", "thead", "tbody", "tr", "td", "th", "blockquote", "pre", "fieldset", "legend", "figure", "figcaption",
        "address", "center", "hr", "body", "html",
    };

    private static readonly HashSet<string> TextInputTypes = new(StringComparer.OrdinalIgnoreCase)
    {
        "", "text", "email", "search", "tel", "url", "number",
    };

    /// <summary>
    /// A non-breaking space is not in this set and survives inside a line, though the Trim in
    /// Collapse removes it at the ends.
    /// </summary>
    [GeneratedRegex(@"[ \t\r\n\f]+")]
    private static partial Regex Whitespace();

    /// <summary>
    /// The address should be the one reached after redirects, since relative links, forms without
    /// an action and the fallback title are taken from it.
    /// </summary>
    public static WebPage Parse(string html, Uri address)
    {
        var document = new HtmlParser().ParseDocument(html);
        var baseAddress = address;
        // The base element may itself be relative, so it is resolved against the page first; one
        // that cannot be resolved is ignored.
        if (document.QuerySelector("base[href]")?.GetAttribute("href") is { } href && Resolve(address, href) is { } resolved)
            baseAddress = resolved;
        // Both addresses are needed: links and form actions resolve against the base, but a form
        // without an action goes to the page itself.
        var walker = new Walker(address, baseAddress);
        if (document.Body is { } body) walker.Walk(body);
        walker.Flush();
        var title = Collapse(document.Title ?? "");
        return new WebPage(address, title.Length > 0 ? title : address.Host, walker.Blocks, walker.Forms);
    }

    /// <summary>
    /// On a page at /a/b the reference "login" gives /a/login. The scheme is not checked here: a
    /// mailto link resolves too, and WebForm.IsWebAddress turns it away when it is tapped.
    /// </summary>
    private static Uri? Resolve(Uri baseAddress, string? reference)
    {
        if (reference is null) return null;
        return Uri.TryCreate(baseAddress, reference.Trim(), out var uri) ? uri : null;
    }

    private static string Collapse(string text) => Whitespace().Replace(text, " ").Trim();

    private sealed class Walker(Uri address, Uri baseAddress)
    {
        public readonly List<WebPage.Block> Blocks = new();
        public readonly List<WebForm> Forms = new();
        /// <summary>
        /// Raw inline text waiting for the next Flush, with its whitespace still as the page wrote
        /// it.
        /// </summary>
        private readonly StringBuilder text = new();
        private WebForm? form;
        private bool inLabel;
        /// <summary>
        /// A count rather than a flag: on leaving an alert nested in another, the depth drops from
        /// 2 to 1 and the text that follows is still marked.
        /// </summary>
        private int alertDepth;

        public void Walk(INode node)
        {
            if (node.NodeType == NodeType.Text)
            {
                // Not trimmed here, because the space between "Hello " and a following bold word
                // would be lost; Flush collapses the whole run.
                text.Append(node.TextContent);
                return;
            }
            if (node is not IElement element) return;
            string name = element.LocalName;
            if (Skipped.Contains(name)) return;
            switch (name)
            {
                case "br":
                    text.Append('\n');
                    return;
                // Takes the full text of the heading, so a link inside it becomes plain heading
                // text. The level is the digit in the name: for h2, '2' - '0' = 2.
                case "h1" or "h2" or "h3" or "h4" or "h5" or "h6":
                    Flush();
                    if (Collapse(element.TextContent) is { Length: > 0 } heading)
                        Blocks.Add(new WebPage.Heading(name[1] - '0', heading));
                    return;
                case "a":
                    Link(element);
                    return;
                case "input":
                    Input(element);
                    return;
                case "button":
                    Button(element);
                    return;
                case "textarea":
                    Flush();
                    AddControl(new WebForm.Control(WebForm.ControlKind.Text, element.GetAttribute("name") ?? "",
                        element.TextContent, element.GetAttribute("placeholder") ?? "", element.HasAttribute("disabled")));
                    return;
                case "img":
                    // The spaces keep the description apart from neighbouring words; surplus ones
                    // collapse in Flush.
                    if (element.GetAttribute("alt") is { Length: > 0 } alt) text.Append(' ').Append(alt).Append(' ');
                    return;
                case "form":
                    Form(element);
                    return;
                case "label":
                    // Text before the label must leave the buffer before the flag is set, or it
                    // would be marked as a caption too. The second flush comes before the flag is
                    // restored for the same reason.
                    Flush();
                    bool wasLabel = inLabel;
                    inLabel = true;
                    Children(element);
                    Flush();
                    inLabel = wasLabel;
                    return;
            }
            bool block = BlockElements.Contains(name);
            bool alert = IsAlert(element);
            // The depth rises after this flush and falls after the closing one, so exactly the
            // text inside the element is marked. An inline alert thus becomes a paragraph of its
            // own.
            if (block || alert) Flush();
            if (alert) alertDepth++;
            Children(element);
            if (block || alert) Flush();
            if (alert) alertDepth--;
        }

        private void Children(IElement element)
        {
            foreach (var child in element.ChildNodes) Walk(child);
        }

        /// <summary>
        /// Matches part of a class name in either case, so form-errors and AlertBox both count.
        /// </summary>
        private static bool IsAlert(IElement element) =>
            element.GetAttribute("role") == "alert" ||
            element.ClassList.Any(c => c.Contains("error", StringComparison.OrdinalIgnoreCase) || c.Contains("alert", StringComparison.OrdinalIgnoreCase));

        /// <summary>Ends the running text as a paragraph; line breaks stay, other whitespace collapses.</summary>
        public void Flush()
        {
            if (text.Length == 0) return;
            var lines = text.ToString().Split('\n').Select(Collapse).ToList();
            text.Clear();
            while (lines.Count > 0 && lines[0].Length == 0) lines.RemoveAt(0);
            while (lines.Count > 0 && lines[^1].Length == 0) lines.RemoveAt(lines.Count - 1);
            // A buffer of nothing but whitespace adds no paragraph. Empty lines at the ends are
            // gone by now, while those between lines of text stay.
            if (lines.Count == 0) return;
            Blocks.Add(new WebPage.Paragraph(string.Join("\n", lines), inLabel, alertDepth > 0));
        }

        private void Link(IElement element)
        {
            Flush();
            var href = element.GetAttribute("href");
            var label = Collapse(element.TextContent);
            if (href is null)
            {
                // An anchor without an address is only text.
                text.Append(label);
                return;
            }
            var target = Resolve(baseAddress, href);
            // A link without text, for instance around a picture, shows its resolved address, or
            // the raw reference if that cannot be resolved.
            if (label.Length == 0) label = target?.AbsoluteUri ?? href;
            Blocks.Add(new WebPage.Link(label, target));
        }

        private void Form(IElement element)
        {
            Flush();
            var action = element.GetAttribute("action");
            // A missing, blank or unresolvable action sends the form back to the page's own
            // address.
            var target = string.IsNullOrWhiteSpace(action) ? address : Resolve(baseAddress, action) ?? address;
            var outer = form;
            form = new WebForm(target, element.GetAttribute("method") ?? "get");
            Forms.Add(form);
            Children(element);
            Flush();
            form = outer;
        }

        private void Input(IElement element)
        {
            var type = (element.GetAttribute("type") ?? "").Trim().ToLowerInvariant();
            var name = element.GetAttribute("name") ?? "";
            // Left null when the attribute is missing, so a submit or reset input can fall back to
            // a default caption while one with a given value keeps it.
            var value = element.GetAttribute("value");
            bool disabled = element.HasAttribute("disabled");
            var placeholder = element.GetAttribute("placeholder") ?? "";
            WebForm.Control control;
            if (TextInputTypes.Contains(type))
                control = new WebForm.Control(WebForm.ControlKind.Text, name, value ?? "", placeholder, disabled);
            else if (type == "password")
                control = new WebForm.Control(WebForm.ControlKind.Password, name, value ?? "", placeholder, disabled);
            else if (type == "hidden")
                control = new WebForm.Control(WebForm.ControlKind.Hidden, name, value ?? "", "", disabled);
            else if (type is "submit" or "image")
                control = ButtonControl(element, WebForm.ControlKind.Submit, name, value ?? "", value ?? "Submit", disabled);
            else if (type == "reset")
                control = new WebForm.Control(WebForm.ControlKind.Reset, name, value ?? "", value ?? "Reset", disabled);
            else if (type == "button")
                control = new WebForm.Control(WebForm.ControlKind.Plain, name, value ?? "", value ?? "", disabled);
            else
                return; // check boxes, files and the like are beyond this viewer
            // A hidden input shows nothing, so it must not split the sentence around it into two
            // paragraphs.
            if (control.Kind != WebForm.ControlKind.Hidden) Flush();
            AddControl(control);
        }

        private void Button(IElement element)
        {
            Flush();
            var type = (element.GetAttribute("type") ?? "submit").Trim().ToLowerInvariant();
            // A missing or unknown type counts as submit, as HTML defines it for button elements.
            var kind = type switch
            {
                "reset" => WebForm.ControlKind.Reset,
                "button" => WebForm.ControlKind.Plain,
                _ => WebForm.ControlKind.Submit,
            };
            var caption = Collapse(element.TextContent);
            AddControl(ButtonControl(element, kind, element.GetAttribute("name") ?? "", element.GetAttribute("value") ?? "",
                caption, element.HasAttribute("disabled")));
        }

        private WebForm.Control ButtonControl(IElement element, WebForm.ControlKind kind, string name, string value, string caption, bool disabled)
        {
            var formAction = element.GetAttribute("formaction");
            // A blank or unresolvable target becomes null, and BuildRequest then uses the form's
            // own action.
            return new WebForm.Control(kind, name, value, caption, disabled)
            {
                FormAction = string.IsNullOrWhiteSpace(formAction) ? null : Resolve(baseAddress, formAction),
                FormMethod = element.GetAttribute("formmethod"),
            };
        }

        private void AddControl(WebForm.Control control)
        {
            // The form and the block share one object, so what the player types into the block is
            // what the form sends. Outside a form a visible control is still shown, but a hidden
            // one is dropped.
            form?.Controls.Add(control);
            if (control.Kind != WebForm.ControlKind.Hidden) Blocks.Add(new WebPage.Control(form, control));
        }
    }
}
