/*
 * Exercises the desktop web view and the page parser beneath it, from the PayPal login on a
 * running backend to small pages from a loopback server. Most tests go through Browsing, which
 * opens a view, records its finished pages and closings, and finds, taps and types into the
 * controls built from the page. A page loads in the background, so a test must call Settle after a
 * tap or load before reading the result. One test hands the opening to PaypalLoginBehavior, and
 * the last uses the parser and forms directly without any view.
 */
using System.Text;
using Zelq.Engine.Input;
using Zelq.Engine.UI;
using Zelq.Game.Payouts;
using Zelq.Game.Platform;
using Zelq.Game.Platform.Webview;
using Zelq.Game.Tests.Device;
using Zelq.Game.Tests.Online;
using Zelq.Game.Tests.Ui;

namespace Zelq.Game.Tests.Payouts;

/// <summary>The in-app web view against the server's PayPal login page and a small page server.</summary>
[Collection(PayoutServerCollection.Name)]
public sealed class WebViewTests(PayoutBackend backend)
{
    /// <summary>
    /// Owns one UI fixture and the view currently under test. The helpers work on View, so a test
    /// that gets its view elsewhere must assign it first; Finished and Closings only record views
    /// made by Open and carry on across several of them.
    /// </summary>
    private sealed class Browsing : IDisposable
    {
        public readonly CapturingLoggerFactory Logs = new();
        public readonly UiFixture F;
        public readonly List<string> Finished = new();
        public int Closings;
        public DesktopWebView View = null!;

        public Browsing() => F = new UiFixture(logs: Logs);

        public DesktopWebView Open(string address)
        {
            View = (DesktopWebView)PlatformSdks.Current.WebViews.Create();
            // The handlers are attached before Load so that the first page is recorded too.
            View.PageFinished += Finished.Add;
            View.Closing += () => Closings++;
            View.Load(address);
            View.Show();
            Settle();
            return View;
        }

        /// <summary>
        /// Steps frames until loading ends, by success or by error, so callers have to check which
        /// of the two it was.
        /// </summary>
        public void Settle() => Assert.True(F.T.StepUntil(() => !View.IsLoading, 30), "the page did not finish loading");

        /// <summary>
        /// The custom message covers a missing control; if two share the name, SingleOrDefault
        /// throws by itself.
        /// </summary>
        public T Find<T>(string name) where T : RectView =>
            View.View.Descendants().OfType<T>().SingleOrDefault(v => v.name == name) ?? throw new Xunit.Sdk.XunitException($"no {name} on the page");

        /// <summary>
        /// Gives only what a player can read on the page: hidden texts are left out, and so are
        /// those directly inside input fields.
        /// </summary>
        public string[] Texts() => View.View.Find("Page")!.Descendants().OfType<TextView>()
            .Where(t => t.activeInHierarchy && t.Parent is not InputFieldView).Select(t => t.Text).ToArray();

        /// <summary>
        /// Injected text goes to the focused field, so a tap that failed to focus it is reported
        /// here and not as a puzzling wrong value later.
        /// </summary>
        public void Type(InputFieldView field, string text)
        {
            F.Tap(field);
            Assert.True(field.IsFocused);
            F.Host.Input.Inject(new InjectedInput.Text(text));
            F.T.Frame();
        }

        /// <summary>
        /// View is null if a test failed before opening one, and may already be closed. It goes
        /// before the fixture whose host it lives in.
        /// </summary>
        public void Dispose()
        {
            View?.Dispose();
            F.Dispose();
            Logs.Dispose();
        }
    }

    [Fact]
    public async Task The_login_page_is_filled_and_submitted_to_its_finish_address_without_the_password_reaching_a_log()
    {
        var login = await backend.LoginPageAsync(await backend.NewPlayerAsync());
        using var b = new Browsing();

        var view = b.Open(login.AbsoluteUri);

        Assert.Equal([login.AbsoluteUri], b.Finished);
        Assert.Equal("PayPal", view.Page!.Title);
        Assert.Contains("Log in to PayPal", b.Texts());
        Assert.Equal("PayPal", b.Find<TextView>("Title").Text);
        // The address line shows only the server's base address, without the path or query of the
        // login link.
        Assert.Equal(backend.BaseUrl, b.Find<TextView>("Address").Text);
        var email = b.Find<InputFieldView>("Field_email");
        var password = b.Find<InputFieldView>("Field_password");
        b.Type(email, "player@example.com");
        b.Type(password, "hunter2!");
        // "hunter2!" has eight characters, hence eight dots. Both the drawn text and the text
        // given out through ITextContent must be masked.
        Assert.Equal("••••••••", password.TextComponent.Text);
        Assert.Equal("••••••••", ((ITextContent)password).Text);

        b.F.Tap(b.Find<ButtonView>("Button_login"));
        b.Settle();

        Assert.Equal(2, b.Finished.Count);
        Assert.Equal(backend.BaseUrl + "/payout/v1/paypal/finished?status=success", b.Finished[1]);
        Assert.Contains("PayPal account linked", b.Texts());
        // The login address carries a "state=" value in its query, so the log may name the page
        // opened but must hold neither that value nor the password.
        Assert.DoesNotContain(b.Logs.Texts, line => line.Contains("hunter2") || line.Contains("state="));
        Assert.Contains(b.Logs.Texts, line => line.Contains("[WebView] Opening " + backend.BaseUrl + "/payout/v1/paypal/login"));
    }

    [Fact]
    public async Task A_refused_form_shows_the_page_again_with_its_notice_and_cancel_finishes_cancelled()
    {
        var login = await backend.LoginPageAsync(await backend.NewPlayerAsync());
        using var b = new Browsing();
        b.Open(login.AbsoluteUri);

        b.Type(b.Find<InputFieldView>("Field_email"), "player@example.com");
        b.F.Tap(b.Find<ButtonView>("Button_login")); // no password
        b.Settle();

        // The form is posted to the login address, and the refusal comes back as an ordinary
        // finished page from there, now without the query of the first link.
        Assert.Equal(backend.BaseUrl + "/payout/v1/paypal/login", b.Finished[^1]);
        var notice = b.View.View.Descendants().OfType<TextView>().Single(t => t.Text == "Enter your e-mail address and password.");
        Assert.Equal(Zelq.Game.Ui.Look.Theme.Danger, notice.Color);
        Assert.Equal("", b.Find<InputFieldView>("Field_password").Text);

        b.F.Tap(b.Find<ButtonView>("Button_cancel"));
        b.Settle();

        Assert.Equal(backend.BaseUrl + "/payout/v1/paypal/finished?status=cancelled", b.Finished[^1]);
        Assert.Contains("PayPal login cancelled", b.Texts());
        // Cancelling is a button of the page, so it leads to a finish address and leaves the view
        // open; no closing is raised.
        Assert.Equal(0, b.Closings);
    }

    [Fact]
    public async Task The_login_behaviour_reads_success_from_the_finish_address_and_failure_from_a_closed_view()
    {
        var player = await backend.NewPlayerAsync();
        using var b = new Browsing();

        var login = b.F.Host.PersistentRoot.AddChild(new Zelq.Engine.Node("Login")).AddComponent<PaypalLoginBehavior>();
        login.StartWebView((await backend.LoginPageAsync(player)).AbsoluteUri);
        // The behaviour makes its own view. It is kept here because the behaviour drops its
        // reference on completion, and the helpers and the IsClosed check still need it.
        b.View = (DesktopWebView)login.webView!;
        b.Settle();
        Assert.Equal(PaypalLoginBehavior.State.Loaded, login.loginState);
        b.Type(b.Find<InputFieldView>("Field_email"), "player@example.com");
        b.Type(b.Find<InputFieldView>("Field_password"), "pw");
        b.F.Tap(b.Find<ButtonView>("Button_login"));
        Assert.True(b.F.T.StepUntil(() => login.IsCompleted, 30));
        Assert.Equal(PaypalLoginBehavior.State.Completed_Success, login.loginState);
        Assert.Null(login.webView);
        // On success the behaviour closes the view itself, and the canvas goes with it.
        Assert.True(b.View.IsClosed);
        Assert.Null(b.F.Host.PersistentRoot.Find(DesktopWebView.CanvasName));

        var second = b.F.Host.PersistentRoot.AddChild(new Zelq.Engine.Node("Login2")).AddComponent<PaypalLoginBehavior>();
        second.StartWebView((await backend.LoginPageAsync(player)).AbsoluteUri);
        b.View = (DesktopWebView)second.webView!;
        b.Settle();
        // No Settle is needed: closing the view ends the login as failed at once.
        b.F.Tap(b.Find<ButtonView>("Close"));
        Assert.Equal(PaypalLoginBehavior.State.Completed_Failed, second.loginState);
        Assert.True(b.View.IsClosed);
        Assert.Null(second.webView);
    }

    [Fact]
    public void Links_are_followed_only_to_web_addresses_and_loading_and_errors_are_shown()
    {
        using var pages = new LoopbackHttpServer();
        pages.Answer("/start", 200, Encoding.UTF8.GetBytes(
            "<html><head><title>Start</title></head><body><h2>Links</h2>" +
            "<p>Read <a href=\"next?x=1\">the next page</a> or <a href=\"mailto:help@example.com\">write to us</a>.</p></body></html>"));
        pages.Answer("/next", 200, Encoding.UTF8.GetBytes("<h1>Next</h1><p>Line one<br>line   two</p>"));
        pages.Answer("/broken", 500, []);
        using var b = new Browsing();
        var view = b.Open(pages.Url("/start"));
        Assert.Equal("Start", view.Page!.Title);

        // The link numbers fit counting the pieces of the page from one: heading, "Read", first
        // link, "or", second link, giving 3 and 5.
        b.F.Tap(b.Find<TextView>("Link5")); // mailto
        Assert.True(b.Find<ImageView>("Notice").activeInHierarchy);
        // A refused link shows a passing notice, gone after about three seconds, and leaves the
        // current page in place without starting a load.
        Assert.False(view.IsLoading);
        Assert.Equal(0, pages.Hits("/next"));
        b.F.T.Step(3.1);
        Assert.False(b.Find<ImageView>("Notice").activeInHierarchy);

        // The server holds back its answer so the loading state can be seen; the hit is counted on
        // arrival, before Release lets the answer out.
        pages.Hold();
        b.F.Tap(b.Find<TextView>("Link3"));
        Assert.True(b.F.T.StepUntil(() => pages.Hits("/next") == 1, 10));
        Assert.True(view.IsLoading);
        Assert.True(b.Find<RectView>("Loading").activeInHierarchy);
        pages.Release();
        b.Settle();
        // The relative "next?x=1" is resolved against /start. In the text below, the br becomes a
        // line break and the run of spaces shrinks to one.
        Assert.Equal(pages.Url("/next?x=1"), b.Finished[^1]);
        Assert.Contains("Line one\nline two", b.Texts());

        view.Load(pages.Url("/broken"));
        b.Settle();
        // An error status is still an answer, so the page counts as finished although the error
        // panel is shown.
        Assert.Equal(pages.Url("/broken"), b.Finished[^1]);
        Assert.Equal("The page answered with error 500.", view.Error);
        Assert.True(b.Find<RectView>("Error").activeInHierarchy);

        int finished = b.Finished.Count;
        // Nobody listens on this port, so the connection fails and, unlike with error 500, no page
        // is reported as finished.
        view.Load($"http://127.0.0.1:{LoopbackHttpServer.FreePort()}/");
        b.Settle();
        Assert.Equal(UiFixture.Text("string_webview_error_connection"), view.Error);
        // An address that is not a web address is refused right away, so the error is there
        // without a Settle.
        view.Load("file:///etc/passwd");
        Assert.Equal(UiFixture.Text("string_webview_error_unsupported"), view.Error);
        Assert.Equal(finished, b.Finished.Count);

        b.F.Tap(b.Find<ButtonView>("Retry")); // the last web request again: still nobody listening
        Assert.True(view.IsLoading);
        b.Settle();
        // The error changes from "unsupported" back to "connection", which shows that Retry
        // repeated the web request and not the refused file address.
        Assert.Equal(UiFixture.Text("string_webview_error_connection"), view.Error);
    }

    [Fact]
    public void The_player_closes_with_the_close_button_or_escape_and_each_raises_the_close_notice_once()
    {
        using var pages = new LoopbackHttpServer();
        pages.Answer("/", 200, "<form><label>Name <input name=\"n\"></label></form>"u8.ToArray());
        using var b = new Browsing();
        var view = b.Open(pages.Url("/"));
        b.F.Tap(b.Find<ButtonView>("Close"));
        Assert.Equal(1, b.Closings);
        Assert.True(view.IsClosed);
        Assert.Null(b.F.Host.PersistentRoot.Find(DesktopWebView.CanvasName));
        // Closing a view that is already closed must not raise the notice again.
        view.Close();
        Assert.Equal(1, b.Closings);

        view = b.Open(pages.Url("/"));
        b.Type(b.Find<InputFieldView>("Field_n"), "Zelq");
        // With a field being edited, the first Escape is used up by the field and only the second
        // reaches the view.
        b.F.Key(Key.Escape); // ends the edit only
        Assert.False(view.IsClosed);
        b.F.Key(Key.Escape);
        Assert.True(view.IsClosed);
        Assert.Equal(2, b.Closings);
    }

    [Fact]
    public async Task Pages_become_blocks_and_forms_send_what_a_browser_sends()
    {
        var page = WebPageParser.Parse("""
            <html><head><title> Shop </title><base href="https://example.com/app/"><script>alert(1)</script></head>
            <body><h3>Pay</h3><div class="form-error">Try again</div>
            <a href="help">Help</a> <a href="javascript:alert(1)">Script</a> <a href="#top">Top</a>
            <form action="send" method="get">
              <input type="hidden" name="token" value="t 1">
              <label>Name <input name="name" value="Ann" placeholder="Your name"></label>
              <input type="password" name="pin">
              <input name="off" value="x" disabled>
              <input type="checkbox" name="keep" checked>
              <button name="go" value="yes">Go</button><input type="submit" name="other" value="Other">
              <button type="reset">Reset</button>
            </form></body></html>
            """, new Uri("https://example.com/shop/page"));

        Assert.Equal("Shop", page.Title);
        // Blocks keep the order of the page. Links resolve against the base address, not the
        // page's own, so "help" lands under /app/. The hidden and checkbox inputs make no block,
        // and the reset button has an empty name.
        Assert.Equal(
            ["Heading:Pay", "Alert:Try again", "Link:Help=https://example.com/app/help", "Link:Script=javascript:alert(1)",
             "Link:Top=https://example.com/app/#top", "Label:Name", "Text:name", "Password:pin", "Text:off", "Submit:go",
             "Submit:other", "Reset:"],
            page.Blocks.Select(block => block switch
            {
                WebPage.Heading h => "Heading:" + h.Text,
                WebPage.Paragraph p => (p.IsAlert ? "Alert:" : p.IsLabel ? "Label:" : "Text:") + p.Text,
                WebPage.Link l => $"Link:{l.Text}={l.Target}",
                WebPage.Control c => $"{c.Item.Kind}:{c.Item.Name}",
                _ => "?",
            }));
        // Block 3 is the "javascript:" link: the parser keeps it with its target, so whoever
        // follows links must ask IsWebAddress first.
        Assert.False(WebForm.IsWebAddress(((WebPage.Link)page.Blocks[3]).Target));

        var form = Assert.Single(page.Forms);
        form.Controls.Single(c => c.Name == "pin").Value = "12 34&";
        var go = form.Controls.Single(c => c.Name == "go");
        using var get = form.BuildRequest(go)!;
        Assert.Equal(HttpMethod.Get, get.Method);
        // Hidden fields are sent and disabled ones are not, and of the buttons only the pressed
        // one counts. Values are form-encoded: "t 1" becomes t+1 and "12 34&" becomes 12+34%26.
        Assert.Equal("https://example.com/app/send?token=t+1&name=Ann&pin=12+34%26&go=yes", get.RequestUri!.AbsoluteUri);

        // Reset returns a control to the value the page gave it, which for the pin is empty.
        form.Reset();
        Assert.Equal("", form.Controls.Single(c => c.Name == "pin").Value);
        Assert.Equal(go, form.DefaultButton);

        // Covers loose markup such as unquoted attributes and an upper-case method. The first form
        // targets a mail address and so yields no request; in the second the button's formaction
        // decides the target, resolved against the host with the page's query dropped.
        var post = WebPageParser.Parse("<form method=POST action=\"mailto:x@example.com\"><input name=a value=1><button>Send</button></form>" +
                                       "<form method=post><input name=b value=\"ü\"><button formaction=\"/other\">Send</button></form>",
            new Uri("http://host.test/p?q=1"));
        Assert.Null(post.Forms[0].BuildRequest(post.Forms[0].DefaultButton));
        using var sent = post.Forms[1].BuildRequest(post.Forms[1].DefaultButton)!;
        Assert.Equal((HttpMethod.Post, "http://host.test/other"), (sent.Method, sent.RequestUri!.AbsoluteUri));
        // The "ü" is sent as its two UTF-8 bytes, C3 and BC.
        Assert.Equal("b=%C3%BC", await sent.Content!.ReadAsStringAsync());
    }
}
