/*
 * Draws a dimming full-screen layer with a card, an icon and two texts, and implements the
 * blocking notice that NoInternetListener drives. The views are built once in the constructor;
 * after that Show and Hide only switch the node's active flag. Both texts come from GameTexts,
 * with the English constants as fallback, and are read again at each Show.
 */
using System.Numerics;
using Zelq.Engine.Rendering;
using Zelq.Engine.UI;
using Zelq.Game.Ui.Look;

namespace Zelq.Game.Core;

/// <summary>
/// The full-screen "no connection" notice: dims and blocks everything below it and says the game
/// waits for the connection. It has no buttons; it goes away by itself when the connection is back.
/// </summary>
public sealed class NoInternetNotice : RectView, IBlockingNotice, ITextContent
{
    public const string TitleKey = "string_no_internet_title";
    public const string BodyKey = "string_no_internet_body";
    public const string EnglishTitle = "No connection";
    public const string EnglishBody =
        "Zelq Lottery needs the internet to keep your tickets and draws up to date. We'll carry on as soon as you're back online.";

    private readonly TextView title;
    private readonly TextView body;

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
        card.Center(860, 580);
        // The card's contents hang from its top edge by their centres: the icon covers 30 to 230,
        // the title 240 to 330 and the body 345 to 535 of the 580 high card. Changing one height
        // means shifting what follows.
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
        body.Anchor(new Vector2(0.5f, 0f), new Vector2(760, 190), new Vector2(0, 440));
        // Fills the texts at once, so Text is meaningful even before the first Show.
        UpdateTexts();
    }

    /// <summary>A hidden notice as the last child of <paramref name="parent"/>.</summary>
    public static NoInternetNotice Create(RectView parent)
    {
        var notice = parent.AddChild(new NoInternetNotice());
        notice.SetActive(false);
        return notice;
    }

    public string Text => title.Text + "\n" + body.Text;

    /// <summary>
    /// Reads the node's own active flag, so no second state can drift from it. The listener checks
    /// it before calling Show or Hide, which keeps a per-frame check from reloading the texts each
    /// time.
    /// </summary>
    public bool IsShown => activeSelf;

    public void Show()
    {
        // The localization sheet may have been missing when the notice was built, so the texts are
        // looked up again before it appears.
        UpdateTexts();
        SetActive(true);
    }

    public void Hide() => SetActive(false);
    /// <summary>
    /// Called on each failing check, so views added later to the same parent do not stay above the
    /// notice.
    /// </summary>
    public void BringToFront() => SetAsLastSibling();

    private void UpdateTexts()
    {
        title.Text = GameTexts.Get(TitleKey, EnglishTitle);
        body.Text = GameTexts.Get(BodyKey, EnglishBody);
    }

    protected override void OnDraw(IRenderer renderer, RectF rect, float alpha) => renderer.FillRect(rect, Color.FadeBy(alpha));

    /// <summary>A signal fan with a strike through it.</summary>
    private sealed class SignalIcon : RectView
    {
        public SignalIcon() : base("Icon") { }

        protected override void OnDraw(IRenderer renderer, RectF rect, float alpha)
        {
            // The fan's origin sits 30 above the bottom edge, leaving room for the dot of radius
            // 16 drawn around it.
            var c = new Vector2(rect.Center.X, rect.Bottom - 30);
            for (int i = 0; i < 3; i++)
            {
                // Each ring is 18 thick and begins 36 after the previous one, so the gaps are 18
                // too: 42 to 60, 78 to 96 and 114 to 132.
                float r = 42 + i * 36;
                renderer.FillRing(c, r, r + 18, -45, 45, Theme.TextSoft.WithAlpha(0.9f * alpha));
            }
            renderer.FillCircle(c, 16, Theme.TextSoft.FadeBy(alpha));
            // Drawn last so that the strike crosses over the rings and the dot; like them it is
            // scaled by alpha to fade with the notice.
            renderer.DrawLine(new Vector2(rect.X + 40, rect.Y + 20), new Vector2(rect.Right - 40, rect.Bottom - 10), 14, Theme.Gold.FadeBy(alpha));
        }
    }
}
