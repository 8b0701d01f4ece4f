/*
 * Draws the offer list and runs its two requests, loading and completing. Show builds the views,
 * attaches the screen to its canvas and starts the first load without waiting for it; after that,
 * button clicks and the per-frame Update drive the screen. LoadAsync replaces Offers and rebuilds
 * the cards from it, and CompleteAsync calls LoadAsync afterwards so that the cards follow the
 * backend's state. Both check IsClosed again once their request returns, because Close destroys
 * the views while a request may still be running.
 */
using System.Globalization;
using System.Numerics;
using Zelq.Engine;
using Zelq.Engine.Input;
using Zelq.Engine.Rendering;
using Zelq.Engine.UI;
using Zelq.Game.Localization;
using Zelq.Game.Ui.Look;

namespace Zelq.Game.Platform;

/// <summary>
/// The offerwall in the window: the player's offers from the backend, each with the coins it pays, in a
/// scrolling list. Completing an offer asks the backend to credit its coins; the game's own coin
/// refresh then shows the new balance. Closed with its close button or Esc.
/// </summary>
public sealed class OfferwallScreen : Component
{
    public const string CanvasName = "Offerwall";
    /// <summary>
    /// Comes to 9,990, which keeps the wall below a full-screen ad (10,000) on the same canvas
    /// layer.
    /// </summary>
    public const int SortOrder = DesktopAdScreen.SortOrder - 10;
    private const float CardHeight = 260f;
    private const float ToastSeconds = 3.5f;

    private OfferwallClient client = null!;
    private VerticalLayout list = null!;
    private ScrollView scroll = null!;
    private TextView message = null!;
    private ButtonView retry = null!;
    private ImageView toast = null!;
    private TextView toastText = null!;
    private float toastLeft;
    /// <summary>
    /// Ids of the offers whose completion request is still running. It is kept apart from the cards
    /// because a reload destroys and rebuilds them, and a new card must still know that its offer
    /// is being sent.
    /// </summary>
    private readonly HashSet<string> sending = new(StringComparer.Ordinal);

    public bool IsClosed { get; private set; }
    /// <summary>The offers shown now; empty until they have loaded.</summary>
    public IReadOnlyList<OfferwallOffer> Offers { get; private set; } = [];
    /// <summary>A load of the list is under way.</summary>
    public bool IsLoading { get; private set; }
    /// <summary>The last completion answer, for whoever wants to follow the wall.</summary>
    public OfferwallAnswer<OfferCompletion>? LastCompletion { get; private set; }

    public event Action? Closed;

    /// <summary>
    /// The order matters: Build creates the views that Update and LoadAsync use, so it runs before
    /// the screen is attached and the load begins. LoadAsync runs on the caller's thread up to its
    /// first wait, so the loading message is already set when this returns.
    /// </summary>
    public static OfferwallScreen Show(GameHost host, OfferwallClient client)
    {
        var canvas = new CanvasView(CanvasName, CanvasLayer.OnTop, SortOrder);
        var screen = new OfferwallScreen { client = client };
        screen.Build(canvas);
        canvas.AddComponent(screen);
        host.PersistentRoot.AddChild(canvas);
        _ = screen.LoadAsync();
        return screen;
    }

    /// <summary>
    /// Gives an empty string when there is no localization manager or it returns null, so labels
    /// stay blank and callers never handle null.
    /// </summary>
    private static string Text(string key) => LocalizationManager.instance?.GetString(key) ?? "";

    /// <summary>
    /// The invariant culture fixes the grouping whatever the system's language: 12500 becomes
    /// "12,500".
    /// </summary>
    private static string Coins(long coins) => coins.ToString("N0", CultureInfo.InvariantCulture);

    private static TextView Label(RectView parent, string name, string text, float size, Color color,
        HorizontalAlignment horizontal = HorizontalAlignment.Left, bool bold = false) =>
        Widgets.Label(parent, name, text, size, color, horizontal, VerticalAlignment.Middle, bold);

    private void Build(CanvasView canvas)
    {
        // Added first so that it lies beneath the wall's own controls while covering the game
        // behind them.
        canvas.AddChild(new InputBlocker("Blocker") { Color = Theme.BackgroundTop });
        Widgets.Background(canvas);

        var header = canvas.AddChild(new ImageView("Header") { Color = Theme.Bar, Shadow = true, ShadowColor = Theme.Shadow });
        header.Anchor(new Vector2(0.5f, 0), new Vector2(1080, 300), Vector2.Zero, new Vector2(0.5f, 0));
        var coin = Widgets.Icon(header, "Coin", Icons.Coin);
        coin.Anchor(Vector2.Zero, new Vector2(120, 120), new Vector2(Theme.Margin, 60), Vector2.Zero);
        Label(header, "Title", Text("string_offerwall_title"), Theme.TitleSize, Theme.Gold, bold: true)
            .Place(Theme.Margin + 150, 50, 700, 90);
        var subtitle = Label(header, "Subtitle", Text("string_offerwall_subtitle"), Theme.SmallSize, Theme.TextSoft);
        subtitle.Place(Theme.Margin + 150, 145, 720, 110);
        subtitle.VerticalAlignment = VerticalAlignment.Top;

        var close = Widgets.IconButton(canvas, "CloseButton", Icons.Close, 112, Theme.ButtonSecondary);
        close.Anchor(new Vector2(1, 0), new Vector2(112, 112), new Vector2(-96, 96));
        close.Clicked += () => Close();

        scroll = canvas.AddChild(new ScrollView("Offers"));
        // The top inset of 330 starts the list 30 units below the 300-unit header.
        scroll.Stretch(0, 330, 0, 40);
        list = new VerticalLayout("List")
        {
            Spacing = 28, StretchChildren = true, FitContent = true, Padding = new Padding(Theme.Margin, 10, Theme.Margin, 40),
        };
        scroll.Content = list;

        message = Label(canvas, "Message", "", Theme.BodySize, Theme.TextSoft, HorizontalAlignment.Center);
        message.Anchor(new Vector2(0.5f, 0.42f), new Vector2(900, 220));
        retry = Widgets.PrimaryButton(canvas, "RetryButton", Text("string_offerwall_retry"));
        // Shares the message's anchor and sits 200 units lower, so the two read as one block in
        // the middle of the screen.
        retry.Anchor(new Vector2(0.5f, 0.42f), new Vector2(460, 130), new Vector2(0, 200));
        retry.Clicked += () => _ = LoadAsync();
        retry.SetActive(false);

        toast = canvas.AddChild(new ImageView("Toast")
        {
            Color = Theme.CardRaised, CornerRadius = Theme.CardRadius, OutlineColor = Theme.Gold, OutlineThickness = 3,
            Shadow = true, ShadowColor = Theme.Shadow,
        });
        toast.Anchor(new Vector2(0.5f, 1), new Vector2(960, 150), new Vector2(0, -110));
        toastText = Label(toast, "Text", "", Theme.SmallSize, Theme.Text, HorizontalAlignment.Center, bold: true);
        toastText.Stretch(30, 10, 30, 10);
        toast.SetActive(false);
    }

    protected override void Update()
    {
        if (toastLeft > 0)
        {
            // Unscaled time lets the toast run out even when game time is slowed or stopped. The
            // alpha stays at 1 until 0.4 seconds remain and then falls evenly: with 0.2 seconds
            // left it is 0.5.
            toastLeft -= host.Time.unscaledDeltaTime;
            toast.Alpha = Math.Clamp(toastLeft / 0.4f, 0f, 1f);
            if (toastLeft <= 0) toast.SetActive(false);
        }
        // Comes last because Close destroys the views that the toast code above touches.
        if (host.Input.GetKeyDown(Key.Escape)) Close();
    }

    /// <summary>
    /// An empty text hides the message, which is how a filled list clears it.
    /// </summary>
    private void ShowMessage(string text, bool withRetry)
    {
        message.Text = text;
        message.SetActive(text.Length > 0);
        retry.SetActive(withRetry);
    }

    /// <summary>
    /// There is one toast view, so a new text replaces the one on show and restarts the full time.
    /// Alpha is reset because the previous toast may have been part way through its fade.
    /// </summary>
    private void ShowToast(string text)
    {
        toastText.Text = text;
        toast.Alpha = 1;
        toast.SetActive(true);
        toast.SetAsLastSibling();
        toastLeft = ToastSeconds;
    }

    /// <summary>Loads the offers again and shows them.</summary>
    public async Task LoadAsync()
    {
        // A call made during another load returns at once; it is neither queued nor made to wait
        // for the running one.
        if (IsLoading || IsClosed) return;
        IsLoading = true;
        // The loading text appears only while there is nothing to show; a refresh leaves the
        // present cards in place.
        if (Offers.Count == 0) ShowMessage(Text("string_offerwall_loading"), false);
        var answer = await client.GetOffersAsync();
        IsLoading = false;
        // The wall may have been closed during the wait, and its views are then destroyed.
        if (IsClosed) return;
        if (!answer.Ok)
        {
            // With no offers on screen the failure fills the empty space and offers a retry.
            // Otherwise the old list stays usable and a toast reports the failure.
            if (Offers.Count == 0) ShowMessage(Text("string_offerwall_load_failed"), true);
            else ShowToast(Text("string_offerwall_load_failed"));
            return;
        }
        Offers = answer.Value!;
        ShowMessage(Offers.Count == 0 ? Text("string_offerwall_empty") : "", false);
        Rebuild();
    }

    private void Rebuild()
    {
        // Walks a copy of the children, since destroying them can change the collection being
        // enumerated.
        foreach (var child in list.Children.ToList()) child.Destroy();
        foreach (var offer in Offers) AddCard(offer);
    }

    private void AddCard(OfferwallOffer offer)
    {
        var card = Widgets.Card(list, "Offer_" + offer.Id);
        card.SizeDelta = new Vector2(984, CardHeight);
        // A repeatable offer is never done: completed and repeatable keeps an active button, while
        // completed and not repeatable is dimmed and locked.
        bool done = offer.Completed && !offer.Repeatable;
        if (done) card.Alpha = 0.6f;

        Label(card, "Name", offer.Name, Theme.BodySize, Theme.Text, bold: true).Place(40, 28, 600, 64);
        var description = Label(card, "Description", offer.Description, Theme.SmallSize, Theme.TextSoft);
        description.Place(40, 96, 600, 90);
        description.VerticalAlignment = VerticalAlignment.Top;
        if (offer.Repeatable)
            Label(card, "Repeatable", Text("string_offerwall_repeatable"), Theme.TinySize, Theme.TextMuted).Place(40, 184, 600, 50);

        var reward = card.AddChild(new ImageView("Reward") { Color = Theme.Bar, CornerRadius = 36 });
        reward.Anchor(new Vector2(1, 0), new Vector2(280, 80), new Vector2(-36, 30), new Vector2(1, 0));
        Widgets.Icon(reward, "Coin", Icons.Coin).Anchor(new Vector2(0, 0.5f), new Vector2(56, 56), new Vector2(46, 0));
        Label(reward, "Coins", "+" + Coins(offer.Coins), Theme.BodySize, Theme.Gold, HorizontalAlignment.Center, bold: true)
            .Stretch(76, 4, 14, 4);

        var button = Widgets.PrimaryButton(card, "EarnButton", Text(done ? "string_offerwall_done" : "string_offerwall_earn"));
        button.Anchor(new Vector2(1, 1), new Vector2(280, 104), new Vector2(-36, -30), new Vector2(1, 1));
        // Looks in the sending set because this card may replace one whose request has not
        // returned yet.
        button.Interactable = !done && !sending.Contains(offer.Id);
        button.Clicked += () => _ = CompleteAsync(offer, button);
    }

    /// <summary>Completes an offer as its advertiser would confirm it, and asks the backend to credit the coins.</summary>
    public async Task CompleteAsync(OfferwallOffer offer, ButtonView? button = null)
    {
        // Add both tests and marks: it returns false if the id is already present, so a second
        // click during the request does nothing. The closed check comes first, so a closed wall
        // marks nothing.
        if (IsClosed || !sending.Add(offer.Id)) return;
        if (button != null) button.Interactable = false;
        // Each attempt carries a fresh 32-digit id, so two completions of the same repeatable
        // offer are told apart.
        var answer = await client.CompleteAsync(offer.Id, Guid.NewGuid().ToString("N"));
        // Must come before the reload below, or the rebuilt card would find its offer still marked
        // and disable its button.
        sending.Remove(offer.Id);
        // Stored before the closed check, so the answer is kept even if the wall was closed
        // meanwhile.
        LastCompletion = answer;
        if (IsClosed) return;
        if (answer.Ok)
            ShowToast(Text("string_offerwall_credited").Replace("{0}", Coins(answer.Value!.Credited), StringComparison.Ordinal));
        else
            ShowToast(Text(answer.Status == 409 ? "string_offerwall_already_done" : "string_offerwall_complete_failed"));
        // Reloads after a failure too, so an offer that the backend already counts as completed
        // gets its finished card.
        await LoadAsync();
        // A successful reload has destroyed this button along with its card. If the old card is
        // still there, the button is freed for another try, but only after a failure other than
        // 409.
        if (button is { IsAlive: true } && !answer.Ok && answer.Status != 409) button.Interactable = true;
    }

    /// <summary>
    /// Returns true only for the call that closes the wall. The flag is set before the views are
    /// destroyed and Closed is raised, so a handler that calls Close again gets false.
    /// </summary>
    public bool Close()
    {
        if (IsClosed) return false;
        IsClosed = true;
        node.Destroy();
        Closed?.Invoke();
        return true;
    }
}
