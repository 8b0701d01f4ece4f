/*
 * Draws a dimmed backdrop over its parent and a card with icon, title, body and retry button on
 * top. The constructor builds the views once; after that only the texts, the button state and the
 * active flag change. NoInternetListener drives it: it shows, raises and hides the notice as
 * connectivity changes, and answers RetryRequested by probing and calling SetChecking(true), then
 * SetChecking(false) once its feedback time is over. The checking flag links the tap handler, the
 * button state and the label.
 */
using System.Numerics;
using Zelq.Engine.Rendering;
using Zelq.Engine.UI;
using Zelq.Game.Ui.Look;

namespace Zelq.Game.Core.Connectivity;

/// <summary>
/// The full-screen "no connection" notice: dims and blocks everything below it and says the game
/// cannot reach its server. It goes away by itself when the server answers again; "Try again" asks
/// for a fresh check at once.
/// </summary>
public sealed class NoInternetNotice : RectView, IBlockingNotice, ITextContent
{
    public const string TitleKey = "string_no_internet_title";
    public const string BodyKey = "string_no_internet_body";
    public const string RetryKey = "string_no_internet_retry";
    public const string CheckingKey = "string_no_internet_checking";
    public const string EnglishTitle = "Can't reach the server";
    public const string EnglishBody =
        "Zelq Lottery can't reach its server right now. Your tickets and coins are safe, and the game carries on by itself as soon as the server answers again.";
    public const string EnglishRetry = "Try again";
    public const string EnglishChecking = "Checking…";

    private readonly TextView title;
    private readonly TextView body;
    private readonly ButtonView retry;
    private readonly TextView retryLabel;
    /// <summary>
    /// Set only through SetChecking; it picks the button's label and holds back RetryRequested.
    /// Hide leaves it as it is.
    /// </summary>
    private bool checking;

    /// <summary>Raised when the player taps "Try again".</summary>
    public event Action? RetryRequested;

    public NoInternetNotice() : base("NoInternetNotice")
    {
        Stretch();
        Color = Theme.Overlay;
        RaycastTarget = true; // swallows every pointer event below it

        var card = AddChild(new ImageView("Card")
        {
            Color = Theme.CardRaised,
            GradientColor = Theme.BackgroundBottom,
            CornerRadius = Theme.CardRadius,
            OutlineColor = Theme.Gold.WithAlpha(0.55f),
            OutlineThickness = 4,
            Shadow = true,
        });
        card.Center(860, 760);
        // Offsets grow downwards: the icon, title and body are placed from the card's top edge,
        // while the button below uses a negative offset from the bottom edge.
        card.AddChild(new SignalIcon()).Anchor(new Vector2(0.5f, 0f), new Vector2(240, 200), new Vector2(0, 130));
        title = card.AddChild(new TextView("Title")
        {
            FontSize = Theme.TitleSize,
            Bold = true,
            Color = Theme.Gold,
            HorizontalAlignment = HorizontalAlignment.Center,
            VerticalAlignment = VerticalAlignment.Middle,
        });
        title.Anchor(new Vector2(0.5f, 0f), new Vector2(780, 90), new Vector2(0, 285));
        body = card.AddChild(new TextView("Body")
        {
            FontSize = Theme.SmallSize + 4,
            Color = Theme.TextSoft,
            HorizontalAlignment = HorizontalAlignment.Center,
            VerticalAlignment = VerticalAlignment.Top,
            LineSpacing = 1.1f,
            AutoSize = true,
        });
        body.Anchor(new Vector2(0.5f, 0f), new Vector2(760, 230), new Vector2(0, 450));
        retry = Widgets.PrimaryButton(card, "TryAgain", EnglishRetry);
        retry.Anchor(new Vector2(0.5f, 1f), new Vector2(480, 120), new Vector2(0, -100));
        // The label is looked up inside the finished button so that UpdateTexts can change it
        // later. First throws if the button has no TextView below it.
        retryLabel = retry.Descendants().OfType<TextView>().First();
        retry.Clicked += () =>
        {
            if (!checking) RetryRequested?.Invoke();
        };
        // Comes last because it writes to title, body and retryLabel, which must all be assigned
        // by then.
        UpdateTexts();
    }

    /// <summary>While a requested check runs, the button says so and takes no taps.</summary>
    public void SetChecking(bool on)
    {
        // The flag must change before UpdateTexts, which reads it to choose between the retry and
        // the checking label.
        checking = on;
        retry.Interactable = !on;
        UpdateTexts();
    }

    /// <summary>A hidden notice as the last child of <paramref name="parent"/>.</summary>
    public static NoInternetNotice Create(RectView parent)
    {
        var notice = parent.AddChild(new NoInternetNotice());
        // Starting inactive makes IsShown false, which is the state in which the listener calls
        // Show.
        notice.SetActive(false);
        return notice;
    }

    /// <summary>
    /// Joins the texts as currently set, so the last line is the checking label while a check runs.
    /// </summary>
    public string Text => title.Text + "\n" + body.Text + "\n" + retryLabel.Text;

    public bool IsShown => activeSelf;

    public void Show()
    {
        // Texts are looked up again on each showing, so the notice doesn't appear with those from
        // its construction.
        UpdateTexts();
        SetActive(true);
    }

    public void Hide() => SetActive(false);
    public void BringToFront() => SetAsLastSibling();

    private void UpdateTexts()
    {
        title.Text = GameTexts.Get(TitleKey, EnglishTitle);
        body.Text = GameTexts.Get(BodyKey, EnglishBody);
        retryLabel.Text = checking ? GameTexts.Get(CheckingKey, EnglishChecking) : GameTexts.Get(RetryKey, EnglishRetry);
    }

    /// <summary>
    /// Paints only the backdrop over the whole rectangle; the card is a child view with its own
    /// drawing.
    /// </summary>
    protected override void OnDraw(IRenderer renderer, RectF rect, float alpha) => renderer.FillRect(rect, Color.FadeBy(alpha));

    /// <summary>A signal fan with a strike through it.</summary>
    private sealed class SignalIcon : RectView
    {
        public SignalIcon() : base("Icon") { }

        protected override void OnDraw(IRenderer renderer, RectF rect, float alpha)
        {
            // The fan's centre sits 30 above the bottom edge, and the arcs and dot share it.
            var c = new Vector2(rect.Center.X, rect.Bottom - 30);
            for (int i = 0; i < 3; i++)
            {
                // Inner radii are 42, 78 and 114 with a thickness of 18, so the gaps are 18 too.
                // The outermost arc ends at 132, which with the 30 below the centre takes 162 of
                // the icon's height of 200.
                float r = 42 + i * 36;
                renderer.FillRing(c, r, r + 18, -45, 45, Theme.TextSoft.WithAlpha(0.9f * alpha));
            }
            renderer.FillCircle(c, 16, Theme.TextSoft.FadeBy(alpha));
            // Drawn last so that the strike lies over the arcs and the dot.
            renderer.DrawLine(new Vector2(rect.X + 40, rect.Y + 20), new Vector2(rect.Right - 40, rect.Bottom - 10), 14, Theme.Gold.FadeBy(alpha));
        }
    }
}
