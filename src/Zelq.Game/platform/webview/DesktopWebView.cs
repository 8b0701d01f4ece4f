/*
 * Runs a page visit from address to widgets: Load, a link, a form button or Retry ends in
 * Navigate, which starts LoadAsync; Interpret turns the response into an Outcome, and Complete,
 * posted back through the host, draws it with Render or ShowError. The generation counter ties
 * those steps together, because a completion whose number is out of date is dropped. Typed text
 * lives in the WebForm controls, which the input views write to and BuildRequest reads. A nested
 * component drives the notice timer and the Esc key each frame. Close ends the view for good, and
 * Dispose also releases the HTTP client.
 */
using System.Net;
using System.Numerics;
using Zelq.Engine;
using Zelq.Engine.Input;
using Zelq.Engine.Rendering;
using Zelq.Engine.UI;
using Zelq.Game.Ui;
using Zelq.Game.Ui.Look;

namespace Zelq.Game.Platform.Webview;

/// <summary>
/// The in-app web page viewer of the desktop: a full-screen panel on the top layer that loads pages
/// over HTTP (redirects followed, cookies kept for the view's life), shows them as a column of
/// headings, text, links and form controls, submits forms, and reports the address of every page it
/// finished loading. Only http and https addresses are ever requested. What the player types into a
/// password field is shown as dots and never logged.
/// </summary>
public sealed class DesktopWebView : IWebView
{
    public const string CanvasName = "WebViewCanvas";
    /// <summary>Above the blocking wait popup of the top layer, below the no-connection notice.</summary>
    public const int CanvasSortOrder = 50;
    /// <summary>
    /// The page, loading and error panels all start this far below the top, so changing the height
    /// moves them together, while the title and address insets in the constructor are fixed numbers
    /// measured against 180.
    /// </summary>
    public const float HeaderHeight = 180f;
    public const char PasswordMask = '•';

    private const float PagePadding = 56f;
    private const double NoticeSeconds = 3;
    /// <summary>
    /// Covers the whole exchange, connecting and reading the body included; the 15 second connect
    /// limit in MakeClient runs inside it.
    /// </summary>
    private static readonly TimeSpan RequestTimeout = TimeSpan.FromSeconds(30);

    private readonly GameHost host;
    private readonly HttpClient http;
    private readonly CanvasView canvas;
    private readonly RectView root;
    private readonly TextView title;
    private readonly TextView addressLine;
    private readonly ScrollView scroll;
    private readonly VerticalLayout content;
    private readonly RectView loadingPanel;
    private readonly RectView errorPanel;
    private readonly TextView errorDetail;
    private readonly RectView notice;
    private readonly TextView noticeText;
    /// <summary>
    /// Links each editable control of the shown page to its input view, so that a form reset can
    /// write the old values back on screen. AddField fills it and ClearPage empties it; a stale
    /// entry would point at a destroyed view.
    /// </summary>
    private readonly Dictionary<WebForm.Control, InputFieldView> fields = new();

    /// <summary>
    /// A factory and not a message, because an HttpRequestMessage can be sent once only; Retry
    /// calls it again for a fresh one.
    /// </summary>
    private Func<HttpRequestMessage>? lastRequest;
    private CancellationTokenSource? loading;
    /// <summary>
    /// Number of the latest navigation. Navigate and Close raise it, which makes the result of an
    /// earlier load worthless even if its completion is already queued in the host.
    /// </summary>
    private int generation;
    private RectF frame;
    /// <summary>
    /// Written in LateUpdate and read in the next Update. It remembers whether a field had the
    /// focus before the Esc press was handled, since the field may have given it up by the time
    /// Tick looks.
    /// </summary>
    private bool fieldFocusedLastFrame;
    private double noticeUntil;

    /// <summary>
    /// Builds the whole panel once and hangs it, hidden, under the host's persistent root; pages
    /// later replace just the children of the content column. Load may therefore be called before
    /// Show.
    /// </summary>
    public DesktopWebView(GameHost host)
    {
        this.host = host;
        http = MakeClient(host);

        canvas = new CanvasView(CanvasName, CanvasLayer.OnTop, CanvasSortOrder);
        root = canvas.AddChild(new RectView("WebView"));
        // An input blocker rather than a plain image, so that taps beside the page's controls do
        // not reach the screens underneath.
        var background = root.AddChild(new InputBlocker("Background")
        {
            Color = Theme.BackgroundTop,
            GradientColor = Theme.BackgroundBottom,
        });
        background.Stretch();

        scroll = root.AddChild(new ScrollView("Page"));
        scroll.Stretch(0, HeaderHeight, 0, 0);
        content = new VerticalLayout("Content")
        {
            FitContent = true,
            StretchChildren = true,
            Spacing = 30,
            Padding = new Padding(PagePadding, PagePadding, PagePadding, PagePadding * 2),
        };
        // The column grows with its children and stretches them to its own width, which is what
        // lets FlowText wrap again when the width changes.
        scroll.Content = content;

        var header = root.AddChild(new ImageView("Header") { Color = Theme.Bar, RaycastTarget = true });
        header.AnchorMin = Vector2.Zero;
        header.AnchorMax = new Vector2(1, 0);
        header.SizeDelta = new Vector2(0, HeaderHeight);
        var rule = header.AddChild(new ImageView("Rule") { Color = Theme.Gold.WithAlpha(0.35f) });
        rule.AnchorMin = new Vector2(0, 1);
        rule.AnchorMax = Vector2.One;
        rule.Pivot = new Vector2(0, 1);
        rule.SizeDelta = new Vector2(0, 3);
        title = Widgets.Label(header, "Title", "", Theme.HeadingSize, Theme.Gold, HorizontalAlignment.Left, bold: true);
        // Titles come from the page, so rich text is off and markup-like characters in them are
        // shown as they are.
        title.RichTextEnabled = false;
        // With a 180 high header, insets of 22 and 74 leave 84 for the title; the address line
        // below gets 180 - 112 - 18 = 50. The 190 on the right keeps both clear of the close
        // button.
        title.Stretch(PagePadding, 22, 190, 74);
        addressLine = Widgets.Label(header, "Address", "", Theme.TinySize, Theme.TextMuted, HorizontalAlignment.Left);
        addressLine.RichTextEnabled = false;
        addressLine.Stretch(PagePadding, 112, 190, 18);
        var close = Widgets.IconButton(header, "Close", Icons.Close, 116, Theme.ButtonSecondary);
        // 58 is half the button's width of 116, so 36 units remain between the button and the
        // right edge.
        close.Anchor(new Vector2(1, 0.5f), new Vector2(116, 116), new Vector2(-36 - 58, 0));
        close.Clicked += CloseByPlayer;

        loadingPanel = root.AddChild(new RectView("Loading"));
        loadingPanel.Stretch(0, HeaderHeight, 0, 0);
        var spinner = Widgets.Icon(loadingPanel, "Spinner", Icons.Spinner);
        spinner.Anchor(new Vector2(0.5f, 0.4f), new Vector2(140, 140));
        spinner.AddComponent<Spin>();
        Widgets.LocalizedLabel(loadingPanel, "Text", "string_webview_loading", Theme.BodySize, Theme.TextSoft)
            .Anchor(new Vector2(0.5f, 0.4f), new Vector2(800, 90), new Vector2(0, 130));
        loadingPanel.SetActive(false);

        errorPanel = root.AddChild(new RectView("Error"));
        errorPanel.Stretch(0, HeaderHeight, 0, 0);
        var card = Widgets.Card(errorPanel, "Card");
        card.Anchor(new Vector2(0.5f, 0.4f), new Vector2(900, 620));
        Widgets.Icon(card, "Icon", Icons.Cross).Anchor(new Vector2(0.5f, 0), new Vector2(120, 120), new Vector2(0, 110));
        Widgets.LocalizedLabel(card, "ErrorTitle", "string_webview_error", Theme.HeadingSize, Theme.Text, bold: true).Place(60, 190, 780, 90);
        errorDetail = Widgets.Label(card, "Detail", "", Theme.SmallSize, Theme.TextSoft);
        errorDetail.Place(60, 290, 780, 140);
        var retry = Widgets.PrimaryButton(card, "Retry", UiText.Get("string_webview_retry"));
        Widgets.ButtonLabel(retry).Localize("string_webview_retry");
        retry.Anchor(new Vector2(0.5f, 1), new Vector2(460, 136), new Vector2(0, -68 - 50));
        retry.Clicked += Retry;
        errorPanel.SetActive(false);

        notice = root.AddChild(new ImageView("Notice") { Color = Theme.CardRaised, CornerRadius = 40, Shadow = true, ShadowColor = Theme.Shadow });
        notice.Anchor(new Vector2(0.5f, 1), new Vector2(900, 120), new Vector2(0, -140));
        noticeText = Widgets.Label(notice, "Text", "", Theme.SmallSize, Theme.Text);
        noticeText.Stretch(30, 10, 30, 10);
        notice.SetActive(false);

        // Added after the panels exist, because the driver's callbacks use them.
        root.AddComponent(new Driver(this));
        Frame = new RectF(0, 0, host.CanvasSize.X, host.CanvasSize.Y);
        canvas.SetActive(false);
        host.PersistentRoot.AddChild(canvas);
    }

    /// <summary>
    /// Setting the rectangle moves the root at once. Render also reads its width to size the blocks
    /// of the next page.
    /// </summary>
    public RectF Frame
    {
        get => frame;
        set
        {
            frame = value;
            root.Place(value.X, value.Y, value.Width, value.Height);
        }
    }

    /// <summary>
    /// Raised after the page or error is drawn, with the address reached after redirects. An error
    /// status such as 404 raises it too, since the server answered; a failed connection does not.
    /// </summary>
    public event Action<string>? PageFinished;
    public event Action? Closing;

    /// <summary>The page shown now, if any.</summary>
    public WebPage? Page { get; private set; }
    /// <summary>
    /// While true, Press and Follow ignore the player, so a second tap cannot send a form twice.
    /// </summary>
    public bool IsLoading { get; private set; }
    /// <summary>The text of the load error shown now, if any.</summary>
    public string? Error { get; private set; }
    /// <summary>
    /// IsClosed is tested first so that a destroyed canvas is not asked for its state.
    /// </summary>
    public bool IsShown => !IsClosed && canvas.activeSelf;
    public bool IsClosed { get; private set; }
    /// <summary>The panel, for finding its controls by name.</summary>
    public RectView View => root;

    // ---------------------------------------------------------------- IWebView

    public void Load(string address)
    {
        // An address must be absolute and http or https before a request is made. Anything else
        // puts up the error panel instead of throwing, and the log line leaves the address out.
        if (IsClosed) return;
        if (!Uri.TryCreate(address, UriKind.Absolute, out var uri) || !WebForm.IsWebAddress(uri))
        {
            Log.Warning("[WebView] Only http and https addresses are opened");
            ShowError("string_webview_error_unsupported");
            return;
        }
        Navigate(() => new HttpRequestMessage(HttpMethod.Get, uri));
    }

    /// <summary>
    /// Reveals the canvas and takes the focus from a field outside the view; a field inside keeps
    /// it. A closed view cannot be shown again, as its canvas is destroyed.
    /// </summary>
    public void Show()
    {
        if (IsClosed) return;
        canvas.SetActive(true);
        // Keys must not reach a field left focused under the view.
        if (host.Input.Focused is Node focused && !IsInside(focused)) host.Input.SetFocus(null);
    }

    /// <summary>
    /// Can be called repeatedly; later calls return at the guard. IsClosed is set before the
    /// cancellation, so whatever that sets off already finds the view closed, and Complete drops a
    /// result that arrives later.
    /// </summary>
    public void Close()
    {
        if (IsClosed) return;
        IsClosed = true;
        generation++;
        loading?.Cancel();
        canvas.Destroy();
    }

    public void Dispose()
    {
        // Closing comes first, since it cancels the running load through the token source that is
        // disposed next.
        Close();
        loading?.Dispose();
        loading = null;
        http.Dispose();
    }

    /// <summary>The player leaves the page (close button, Esc): the close notice first, then the view closes.</summary>
    public void CloseByPlayer()
    {
        if (IsClosed) return;
        // Handlers run while the view is still intact. One that calls Close or Dispose itself does
        // no harm, because the Close that follows then returns at its guard.
        Closing?.Invoke();
        Close();
    }

    // ---------------------------------------------------------------- loading

    private static HttpClient MakeClient(GameHost host)
    {
        // Each view gets its own handler and cookie container, so a login in one view is not seen
        // by another and ends with it.
        var handler = new SocketsHttpHandler
        {
            AllowAutoRedirect = true,
            MaxAutomaticRedirections = 10,
            UseCookies = true,
            CookieContainer = new CookieContainer(),
            AutomaticDecompression = DecompressionMethods.All,
            ConnectTimeout = TimeSpan.FromSeconds(15),
        };
        // A body above 4 MiB makes the request fail with an HttpRequestException, which LoadAsync
        // reports as a connection error.
        var client = new HttpClient(handler) { Timeout = RequestTimeout, MaxResponseContentBufferSize = 4 * 1024 * 1024 };
        // Added without validation so that an app identifier which is not a valid product token
        // does not throw here.
        client.DefaultRequestHeaders.TryAddWithoutValidation("User-Agent", $"{host.App.Identifier}/{host.App.Version} (in-app page viewer)");
        client.DefaultRequestHeaders.TryAddWithoutValidation("Accept", "text/html,application/xhtml+xml,text/plain;q=0.9,*/*;q=0.5");
        return client;
    }

    /// <summary>
    /// The common way into a load. It cancels the one before, takes a new generation number and
    /// builds the request at once, so form values are read on the calling thread and not during the
    /// transfer.
    /// </summary>
    private void Navigate(Func<HttpRequestMessage> makeRequest)
    {
        if (IsClosed) return;
        // Stored before sending, so Retry has the request to repeat if this load fails.
        lastRequest = makeRequest;
        loading?.Cancel();
        loading?.Dispose();
        var cts = new CancellationTokenSource();
        loading = cts;
        // With a first load numbered 1 and a second started before it ends, generation is 2 and
        // the completion carrying 1 is ignored.
        int id = ++generation;
        var request = makeRequest();
        request.Headers.AcceptLanguage.TryParseAdd(UiText.Culture.TwoLetterISOLanguageName);
        Log.Info($"[WebView] Opening {Describe(request.RequestUri)}");
        SetLoading(true);
        // Not awaited: LoadAsync catches its own exceptions and delivers its result through
        // host.Post.
        _ = LoadAsync(request, cts.Token, id);
    }

    /// <summary>
    /// Holds either a Page or an ErrorKey, not both. Reached is null when no usable response came
    /// back, and Status then stays 0.
    /// </summary>
    private sealed record Outcome(Uri? Reached, WebPage? Page, string? ErrorKey, int Status = 0);

    /// <summary>
    /// After the first await this may run off the main thread, so it touches no view and leaves all
    /// drawing to Complete. Cancellation ends it silently, as whoever cancelled has already moved
    /// on or closed the view.
    /// </summary>
    private async Task LoadAsync(HttpRequestMessage request, CancellationToken ct, int id)
    {
        Outcome outcome;
        try
        {
            using (request)
            using (var response = await http.SendAsync(request, ct).ConfigureAwait(false))
            {
                // The handler stores the last redirect target in the request message, so this is
                // the final address, against which relative links are resolved.
                var reached = response.RequestMessage?.RequestUri ?? request.RequestUri!;
                var body = await response.Content.ReadAsStringAsync(ct).ConfigureAwait(false);
                outcome = Interpret(response, reached, body);
            }
        }
        catch (OperationCanceledException) when (ct.IsCancellationRequested)
        {
            return;
        }
        catch (Exception e) when (e is HttpRequestException or OperationCanceledException or IOException or InvalidOperationException)
        {
            Log.Warning($"[WebView] {Describe(request.RequestUri)} could not be loaded: {e.GetType().Name}");
            outcome = new Outcome(null, null, "string_webview_error_connection");
        }
        catch (Exception e)
        {
            // A page this viewer cannot make sense of must not leave it loading for ever.
            Log.Error(e, $"[WebView] {Describe(request.RequestUri)} could not be shown");
            outcome = new Outcome(null, null, "string_webview_error_unsupported");
        }
        // Hands the result back to the host's thread, where views may be changed; the number lets
        // Complete tell whether it is still wanted.
        host.Post(() => Complete(outcome, id));
    }

    /// <summary>
    /// Chooses between page and error. A 404 with readable HTML shows the server's own page, a 404
    /// with no blocks gives the status error, a 200 with an empty HTML body gives an empty page,
    /// and a 200 with an image gives the unsupported error.
    /// </summary>
    private static Outcome Interpret(HttpResponseMessage response, Uri reached, string body)
    {
        int status = (int)response.StatusCode;
        if (status is >= 300 and < 400)
            return new Outcome(reached, null, "string_webview_error_moved", status); // a redirect that was not followed
        var media = response.Content.Headers.ContentType?.MediaType?.ToLowerInvariant();
        // Without a content type the body is guessed to be HTML if its first visible character is
        // an opening angle bracket.
        bool html = media is "text/html" or "application/xhtml+xml" || (media is null && body.TrimStart().StartsWith('<'));
        WebPage? page = html ? WebPageParser.Parse(body, reached) : media == "text/plain" ? WebPage.PlainText(reached, body) : null;
        if (page is { Blocks.Count: > 0 } || (page != null && status < 400)) return new Outcome(reached, page, null, status);
        return new Outcome(reached, null, status >= 400 ? "string_webview_error_status" : "string_webview_error_unsupported", status);
    }

    private void Complete(Outcome outcome, int id)
    {
        // The view may have closed, or another load begun, between the post and this call.
        if (IsClosed || id != generation) return;
        SetLoading(false);
        if (outcome.Page is { } page) Render(page);
        else ShowError(outcome.ErrorKey!, outcome.Status, outcome.Reached);
        // Comes last because a handler may close the view or start another load, and nothing after
        // it relies on the old state.
        if (outcome.Reached is { } reached) PageFinished?.Invoke(reached.AbsoluteUri);
    }

    private void Retry()
    {
        // Goes through Navigate like a first attempt. A form submission is rebuilt from its
        // controls, so the values typed before the failure are sent again although their fields
        // are gone.
        if (lastRequest is { } again) Navigate(again);
    }

    /// <summary>Scheme, host and path: enough to follow a visit in the log without its query, which may carry secrets.</summary>
    private static string Describe(Uri? uri) => uri is null ? "(no address)" : uri.GetLeftPart(UriPartial.Path);

    // ---------------------------------------------------------------- states

    private void SetLoading(bool value)
    {
        // During a load the old page stays visible but dimmed to 0.3 and deaf to taps. Starting a
        // load also clears the previous error; ending one leaves it to the caller to show a page
        // or an error.
        IsLoading = value;
        loadingPanel.SetActive(value);
        if (value)
        {
            errorPanel.SetActive(false);
            Error = null;
        }
        scroll.Alpha = value ? 0.3f : 1f;
        scroll.BlocksRaycasts = !value;
    }

    /// <summary>
    /// Drops the shown page and swaps the scroll area for the error panel; Render brings the scroll
    /// area back. The header shows the host that answered, or nothing when none did.
    /// </summary>
    private void ShowError(string key, int status = 0, Uri? reached = null)
    {
        SetLoading(false);
        Page = null;
        ClearPage();
        scroll.SetActive(false);
        // The status text alone has a place for a number, such as 404; the other keys are plain
        // strings.
        Error = key == "string_webview_error_status" ? UiText.Format(key, status) : UiText.Get(key);
        errorDetail.Text = Error;
        errorPanel.SetActive(true);
        title.Text = reached?.Host ?? "";
        addressLine.Text = reached is null ? "" : reached.Scheme + "://" + reached.Authority;
    }

    private void ShowNotice(string key)
    {
        noticeText.Text = UiText.Get(key);
        notice.SetActive(true);
        // Measured in unscaled time, so the notice also goes away while game time is slowed or
        // stopped. A further notice restarts the three seconds.
        noticeUntil = host.Time.unscaledTime + NoticeSeconds;
    }

    // ---------------------------------------------------------------- the page

    private void ClearPage()
    {
        // Walks a copy of the list, since destroying a child can change the children being
        // enumerated.
        foreach (var child in content.Children.ToList()) child.Destroy();
        fields.Clear();
    }

    /// <summary>
    /// Rebuilds the column from the page's blocks in order. Each block gets a node name that is
    /// unique within the page, so controls can be found by name: a field called email becomes
    /// Field_email.
    /// </summary>
    private void Render(WebPage page)
    {
        Page = page;
        ClearPage();
        errorPanel.SetActive(false);
        scroll.SetActive(true);
        title.Text = page.Title;
        addressLine.Text = page.Address.Scheme + "://" + page.Address.Authority;
        // A frame 1080 wide leaves 1080 - 2 * 56 = 968 for the blocks. The floor of 100 keeps a
        // very narrow frame from giving a zero or negative wrapping width.
        float width = Math.Max(100, frame.Width - 2 * PagePadding);
        var names = new HashSet<string>(StringComparer.Ordinal);
        bool firstButton = true;
        int index = 0;
        foreach (var block in page.Blocks)
        {
            index++;
            switch (block)
            {
                case WebPage.Heading h:
                    AddText(Unique(names, "Heading" + index), h.Text, width,
                        h.Level == 1 ? Theme.TitleSize : h.Level == 2 ? Theme.HeadingSize : Theme.BodySize,
                        h.Level <= 2 ? Theme.Gold : Theme.Text, bold: true);
                    break;
                case WebPage.Paragraph p:
                    AddText(Unique(names, "Text" + index), p.Text, width,
                        p.IsLabel || p.IsAlert ? Theme.SmallSize : Theme.BodySize,
                        p.IsAlert ? Theme.Danger : p.IsLabel ? Theme.TextSoft : Theme.Text, bold: p.IsAlert);
                    break;
                case WebPage.Link l:
                    AddLink(Unique(names, "Link" + index), l, width);
                    break;
                // Must stand before the general Control case, which would otherwise take buttons
                // as text fields. The first button on the page gets the primary look, the rest the
                // secondary one.
                case WebPage.Control { Item.IsButton: true } b:
                    AddButton(Unique(names, "Button_" + Slug(b.Item.Value.Length > 0 ? b.Item.Value : b.Item.Caption)), b, width, firstButton);
                    firstButton = false;
                    break;
                case WebPage.Control c:
                    AddField(Unique(names, "Field_" + Slug(c.Item.Name)), c, width);
                    break;
            }
        }
        // The scroll view is shared by all pages, so its position is set again once the new blocks
        // are in place.
        scroll.VerticalNormalizedPosition = 1f;
    }

    private FlowText AddText(string name, string text, float width, float size, Color color, bool bold)
    {
        var view = content.AddChild(new FlowText(name, text)
        {
            FontSize = size,
            Bold = bold,
            Color = color,
            LineSpacing = 1.15f,
        });
        // Measures the wrapped height up front so the column has a size to work with; FlowText
        // corrects it if layout later gives another width.
        view.SizeDelta = new Vector2(width, view.GetPreferredSize(width).Y);
        return view;
    }

    private void AddLink(string name, WebPage.Link link, float width)
    {
        // A link that cannot be followed is muted but still takes taps, so that Follow can explain
        // with a notice why nothing opens.
        bool followable = WebForm.IsWebAddress(link.Target);
        var text = AddText(name, link.Text, width, Theme.BodySize, followable ? Theme.GoldLight : Theme.TextMuted, bold: true);
        var button = text.AddChild(new ButtonView("Tap") { Color = Color.Transparent, PressScale = 0.98f });
        button.Stretch();
        button.Clicked += () => Follow(link);
    }

    private void AddButton(string name, WebPage.Control control, float width, bool primary)
    {
        // A button without text of its own falls back to the value it would send.
        var caption = control.Item.Caption.Length > 0 ? control.Item.Caption : control.Item.Value;
        var button = primary ? Widgets.PrimaryButton(content, name, caption) : Widgets.SecondaryButton(content, name, caption);
        Widgets.ButtonLabel(button).RichTextEnabled = false;
        button.SizeDelta = new Vector2(width, 136);
        button.Interactable = !control.Item.Disabled;
        button.Clicked += () => Press(control.Form, control.Item);
    }

    private void AddField(string name, WebPage.Control control, float width)
    {
        var item = control.Item;
        var field = content.AddChild(new InputFieldView(name, padding: 32)
        {
            Color = Theme.CardRaised,
            CornerRadius = 28,
            OutlineColor = Theme.CardOutline,
            OutlineThickness = 3,
            CaretColor = Theme.Gold,
            MaskCharacter = item.Kind == WebForm.ControlKind.Password ? PasswordMask : null,
            Interactable = !item.Disabled,
        });
        field.SizeDelta = new Vector2(width, 120);
        field.TextComponent.FontSize = Theme.BodySize;
        field.TextComponent.Color = Theme.Text;
        field.Placeholder.FontSize = Theme.BodySize;
        field.Placeholder.Color = Theme.TextMuted;
        field.Placeholder.Text = item.Caption;
        field.SetTextWithoutNotify(item.Value);
        // Copies each edit into the control that the form also holds, which is how typed text
        // reaches BuildRequest.
        field.ValueChanged += value => item.Value = value;
        field.EndEdit += _ =>
        {
            // Enter in a field sends its form, as a browser does.
            if (host.Input.GetKeyDown(Key.Enter) && control.Form?.DefaultButton is { } submit) Press(control.Form, submit);
        };
        fields[item] = field;
    }

    private void Press(WebForm? form, WebForm.Control button)
    {
        // A button outside any form has nothing to send or reset. Plain buttons pass this check
        // but match no case below.
        if (IsClosed || IsLoading || form == null || button.Disabled) return;
        switch (button.Kind)
        {
            case WebForm.ControlKind.Submit:
                // Tried once before navigating, because Navigate needs a request that is not null.
                // The target does not change afterwards, so the later builds succeed as well.
                if (form.BuildRequest(button) == null)
                {
                    ShowNotice("string_webview_link_blocked");
                    return;
                }
                Navigate(() => form.BuildRequest(button)!);
                break;
            case WebForm.ControlKind.Reset:
                form.Reset();
                // The form has already restored its values; the fields are updated without
                // notification because the controls need no second write. Hidden controls and
                // buttons have no entry in the dictionary and are skipped.
                foreach (var control in form.Controls)
                    if (fields.TryGetValue(control, out var field)) field.SetTextWithoutNotify(control.Value);
                break;
        }
    }

    private void Follow(WebPage.Link link)
    {
        if (IsClosed || IsLoading) return;
        if (!WebForm.IsWebAddress(link.Target))
        {
            Log.Info($"[WebView] Not following a link with the scheme '{link.Target?.Scheme ?? "?"}'");
            ShowNotice("string_webview_link_blocked");
            return;
        }
        // The comparison covers scheme, host, port, path and query but not the fragment. On
        // /help?x=1 a link to #faq therefore stops here, while /other#faq is loaded.
        var target = link.Target!;
        // A jump within the shown page needs no load.
        if (Page != null && target.Fragment.Length > 0 && Uri.Compare(target, Page.Address, UriComponents.HttpRequestUrl,
                UriFormat.UriEscaped, StringComparison.Ordinal) == 0)
            return;
        Navigate(() => new HttpRequestMessage(HttpMethod.Get, target));
    }

    private static string Slug(string text)
    {
        // Keeps ASCII letters, digits, underscore and hyphen and turns the rest into underscores:
        // "Log in" becomes Log_in.
        var slug = new string(text.Trim().Select(c => char.IsAsciiLetterOrDigit(c) || c is '_' or '-' ? c : '_').ToArray());
        return slug.Length == 0 ? "unnamed" : slug;
    }

    private static string Unique(HashSet<string> names, string name)
    {
        // Repeated names are numbered from 2: Field_email, then Field_email_2, then Field_email_3.
        var unique = name;
        for (int n = 2; !names.Add(unique); n++) unique = name + "_" + n;
        return unique;
    }

    private bool IsInside(Node node)
    {
        // Climbs the parents from the node itself, so the root counts as inside; a node in another
        // tree ends at a null parent.
        for (Node? n = node; n != null; n = n.Parent)
            if (n == root) return true;
        return false;
    }

    // ---------------------------------------------------------------- per frame

    private void Tick()
    {
        if (notice.activeSelf && host.Time.unscaledTime >= noticeUntil) notice.SetActive(false);
        // Esc that ended an edit belongs to the field; only a free Esc leaves the page.
        if (host.Input.GetKeyDown(Key.Escape) && !fieldFocusedLastFrame) CloseByPlayer();
    }

    private void AfterFrame() => fieldFocusedLastFrame = host.Input.Focused is Node focused && IsInside(focused);

    /// <summary>
    /// Passes the engine's frame callbacks to the view, which is not a component itself. Update
    /// must read the focus flag before LateUpdate renews it.
    /// </summary>
    private sealed class Driver(DesktopWebView owner) : Component
    {
        protected override void Update() => owner.Tick();
        protected override void LateUpdate() => owner.AfterFrame();
    }

    /// <summary>Wrapped text whose height follows its content at the width it is given.</summary>
    private sealed class FlowText : TextView
    {
        public FlowText(string name, string text) : base(name, text)
        {
            RichTextEnabled = false;
            WordWrap = true;
        }

        protected override void OnLayout()
        {
            float height = GetPreferredSize(Width).Y;
            // Differences up to half a unit are ignored, so rounding does not make the text resize
            // itself, and trigger layout, over and over.
            if (Math.Abs(height - SizeDelta.Y) > 0.5f) SizeDelta = new Vector2(SizeDelta.X, height);
        }
    }
}
