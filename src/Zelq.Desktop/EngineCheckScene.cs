/*
 * Builds one fixed canvas out of engine views, so that a single screen exercises text, inline
 * sprites, fills, shapes and input. Register hands Build to the host's scene registry under
 * SceneIndex, and Build hangs the whole tree on the host's scene root. Nothing is stored in the
 * class: the click count lives in the button's handler, so each Build starts again from zero.
 */
using System.Numerics;
using Zelq.Engine;
using Zelq.Engine.Rendering;
using Zelq.Engine.UI;
using Zelq.Game.Ui.Look;

namespace Zelq.Desktop;

/// <summary>
/// A developer check of the window layer, reached only with --scene engine-check: text with German
/// letters, currency signs and an inline coin icon, shapes, a gradient, and a button that counts
/// its clicks in a label. End-to-end tests drive it.
/// </summary>
internal static class EngineCheckScene
{
    public const int SceneIndex = 90;
    /// <summary>
    /// The index in the sprite tag must match an id registered in the table that Build gives to the
    /// title.
    /// </summary>
    public const string CheckText = "Zelq € £ Ü ß <sprite index=0>";

    public static void Register(GameHost host) => host.Scenes.Register(SceneIndex, Build);

    private static void Build(GameHost host)
    {
        var canvas = host.SceneRoot.AddChild(new CanvasView("EngineCheck"));

        var background = canvas.AddChild(new ImageView("Background") { Color = Theme.BackgroundTop, GradientColor = Theme.BackgroundBottom });
        background.Stretch();

        var sprites = new InlineSpriteTable();
        // Only the alpha of the tint is handed on, so the title's gold is not passed to the coin.
        sprites.Register(0, (r, rect, tint) => Icons.Coin(r, rect, tint.Alpha));

        var card = canvas.AddChild(new ImageView("Card") { Color = Theme.Card, CornerRadius = 48, Shadow = true });
        // Pieces hung from the top are stacked by hand: card 200 to 720, click label 860 to 960,
        // button 1020 to 1170, ring 1300 to 1560. Making one taller means moving those below it.
        card.Anchor(new Vector2(0.5f, 0f), new Vector2(960, 520), new Vector2(0, 200), new Vector2(0.5f, 0f));

        var title = card.AddChild(new TextView("Title", CheckText)
        {
            FontSize = 80, Bold = true, Color = Theme.Gold, Sprites = sprites,
            HorizontalAlignment = HorizontalAlignment.Center, VerticalAlignment = VerticalAlignment.Middle,
        });
        // The insets split the card's height of 520 into rows that do not overlap: title 40 to
        // 220, subtitle 240 to 340, balls 360 to 490.
        title.Stretch(40, 40, 40, 300);

        var subtitle = card.AddChild(new TextView("Subtitle", "Ä Ö Ü ä ö ü ß „Prüfung“ – “check” … • $ ¥ ©")
        {
            FontSize = 44, Color = Theme.TextSoft,
            HorizontalAlignment = HorizontalAlignment.Center, VerticalAlignment = VerticalAlignment.Middle,
        });
        subtitle.Stretch(40, 240, 40, 180);

        // Lottery balls: circles with bold numbers, one of them rotated.
        var balls = card.AddChild(new RectView("Balls"));
        balls.Stretch(40, 360, 40, 30);
        int[] numbers = { 3, 12, 19, 27, 38, 49 };
        for (int i = 0; i < numbers.Length; i++)
        {
            var ball = balls.AddChild(new ImageView($"Ball {numbers[i]}")
            {
                Shape = ImageShape.Circle, Color = i % 2 == 0 ? Theme.Warm : Theme.Gold, Rotation = i == 5 ? 20 : 0,
            });
            // Centres each ball in its own sixth of the row: the first at 0.5 / 6 = 0.083 of the
            // width, the last at 0.917. The row is 960 - 80 = 880 wide, so a slot is about 147 and
            // a ball of 120 leaves a gap.
            ball.Anchor(new Vector2((i + 0.5f) / numbers.Length, 0.5f), new Vector2(120, 120));
            var number = ball.AddChild(new TextView("Number", numbers[i].ToString(System.Globalization.CultureInfo.InvariantCulture))
            {
                FontSize = 56, Bold = true, Color = Theme.TextOnGold,
                HorizontalAlignment = HorizontalAlignment.Center, VerticalAlignment = VerticalAlignment.Middle,
            });
            number.Stretch();
        }

        var clicks = canvas.AddChild(new TextView("ClickCount", "Clicks: 0")
        {
            FontSize = 64, Color = Theme.Text,
            HorizontalAlignment = HorizontalAlignment.Center, VerticalAlignment = VerticalAlignment.Middle,
        });
        clicks.Anchor(new Vector2(0.5f, 0f), new Vector2(900, 100), new Vector2(0, 860), new Vector2(0.5f, 0f));

        var button = canvas.AddChild(new ButtonView("CountButton")
        {
            Color = Theme.Gold, GradientColor = Theme.GoldDark, CornerRadius = 60, Shadow = true, PressScale = 0.96f,
        });
        button.Anchor(new Vector2(0.5f, 0f), new Vector2(620, 150), new Vector2(0, 1020), new Vector2(0.5f, 0f));
        var label = button.AddChild(new TextView("Label", "Count")
        {
            FontSize = 64, Bold = true, Color = Theme.TextOnGold,
            HorizontalAlignment = HorizontalAlignment.Center, VerticalAlignment = VerticalAlignment.Middle,
        });
        label.Stretch();
        int count = 0;
        // The handler captures both the counter and the label. The increment comes before the
        // formatting, so the first click shows 1.
        button.Clicked += () => clicks.Text = $"Clicks: {++count}";

        // A fill of 0.7 leaves the ring visibly open: 252 of 360 degrees.
        var ring = canvas.AddChild(new ImageView("Progress")
        {
            Shape = ImageShape.Ring, RingThickness = 24, Color = Theme.Money,
            FillMethod = FillMethod.Radial360, FillAmount = 0.7f,
        });
        ring.Anchor(new Vector2(0.5f, 0f), new Vector2(260, 260), new Vector2(0, 1300), new Vector2(0.5f, 0f));

        var footer = canvas.AddChild(new TextView("Footer", "Engine check")
        {
            FontSize = 40, Color = Theme.TextMuted, HorizontalAlignment = HorizontalAlignment.Center,
        });
        footer.Anchor(new Vector2(0.5f, 1f), new Vector2(900, 60), new Vector2(0, -80), new Vector2(0.5f, 1f));
    }
}
