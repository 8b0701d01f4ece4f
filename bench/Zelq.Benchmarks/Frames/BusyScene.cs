/*
 * Builds a crowded canvas under the host's scene root and hands back the component that keeps it
 * in motion. Build lays out the title, number grid, list, buy button and ring, then attaches a
 * Scroller to the canvas, giving it the list and the two tweened views. From then on the
 * Scroller's Update moves the list by the host's clock, while the tweens run by themselves. Freeze
 * ends both kinds of motion, and nothing here starts them again.
 */
using System.Numerics;
using Zelq.Engine;
using Zelq.Engine.Animation;
using Zelq.Engine.Rendering;
using Zelq.Engine.UI;
using Zelq.Game.Ui.Look;

namespace Zelq.Benchmarks.Frames;

/// <summary>
/// A screen as busy as the game gets: a 7 x 7 grid of round number buttons with text, a list of 50
/// rows that keeps scrolling, and two endless tweens, over the game's gradient background.
/// </summary>
internal static class BusyScene
{
    public static Scroller Build(GameHost host)
    {
        // Sprite 0 is what the title's <sprite index=0> tag refers to. Only the tint's alpha is
        // passed on, so a text colour does not recolour the coin.
        InlineSpriteTable.Of(host).Register(0, (r, rect, tint) => Icons.Coin(r, rect, tint.Alpha));
        var canvas = host.SceneRoot.AddChild(new CanvasView("Busy"));
        canvas.AddChild(new ImageView("Background") { Color = Theme.BackgroundTop, GradientColor = Theme.BackgroundBottom }).Stretch();

        var title = canvas.AddChild(new TextView("Title", "Pick six numbers <sprite index=0> 1.250")
        {
            FontSize = 64, Bold = true, Color = Theme.Gold,
            HorizontalAlignment = HorizontalAlignment.Center, VerticalAlignment = VerticalAlignment.Middle,
        });
        title.Anchor(new Vector2(0.5f, 0f), new Vector2(1000, 120), new Vector2(0, 30), new Vector2(0.5f, 0f));

        var grid = canvas.AddChild(new GridLayout("Grid") { Columns = 7, CellSize = new Vector2(120, 120), Spacing = new Vector2(22, 22) });
        // Seven cells of 120 and six gaps of 22 make 840 + 132 = 972, and 49 balls fill seven such
        // rows, so the area is square. Change it together with the cell size or spacing.
        grid.Anchor(new Vector2(0.5f, 0f), new Vector2(972, 972), new Vector2(0, 170), new Vector2(0.5f, 0f));
        for (int n = 1; n <= 49; n++)
        {
            // Multiples of 7 get the warm colour: 7, 14 and so on up to 49, the last ball of each
            // row of seven.
            var ball = grid.AddChild(new ButtonView($"Ball {n}")
            {
                Shape = ImageShape.Circle, Color = n % 7 == 0 ? Theme.Warm : Theme.CardRaised,
                OutlineColor = Theme.CardOutline, OutlineThickness = 4,
            });
            ball.AddChild(new TextView("Number", n.ToString(System.Globalization.CultureInfo.InvariantCulture))
            {
                FontSize = 52, Bold = true, Color = Theme.Text,
                HorizontalAlignment = HorizontalAlignment.Center, VerticalAlignment = VerticalAlignment.Middle,
            }).Stretch();
        }

        var scroll = canvas.AddChild(new ScrollView("List") { Color = Theme.Card, CornerRadius = 32 });
        scroll.Anchor(new Vector2(0.5f, 0f), new Vector2(972, 560), new Vector2(0, 1180), new Vector2(0.5f, 0f));
        // Fifty rows of 96, 49 gaps of 12 and the padding come to about 5420 units against a
        // viewport of 560, so there is plenty to scroll. The row width of 940 is the list's 972
        // less 16 on either side.
        var rows = new VerticalLayout("Rows") { Spacing = 12, FitContent = true, Padding = new Padding(16) };
        scroll.Content = rows;
        for (int i = 1; i <= 50; i++)
        {
            var row = rows.AddChild(new ImageView($"Row {i}") { Color = Theme.CardRaised, CornerRadius = 20, SizeDelta = new Vector2(940, 96) });
            row.AddChild(new TextView("Name", $"Ticket #{i:000}  •  7 13 21 28 36 49")
            {
                FontSize = 40, Color = Theme.TextSoft, VerticalAlignment = VerticalAlignment.Middle,
            }).Stretch(30, 0, 200, 0);
            row.AddChild(new TextView("Prize", $"€ {i * 1.25:0.00}")
            {
                FontSize = 40, Bold = true, Color = Theme.Money,
                HorizontalAlignment = HorizontalAlignment.Right, VerticalAlignment = VerticalAlignment.Middle,
            }).Stretch(700, 0, 30, 0);
        }

        // Two endless tweens: a pulsing buy button and a blinking highlight.
        var buy = canvas.AddChild(new ButtonView("Buy") { Color = Theme.Gold, GradientColor = Theme.GoldDark, CornerRadius = 60, Shadow = true });
        buy.Anchor(new Vector2(0.5f, 1f), new Vector2(600, 130), new Vector2(0, -30), new Vector2(0.5f, 1f));
        buy.AddChild(new TextView("Label", "Buy ticket")
        {
            FontSize = 60, Bold = true, Color = Theme.TextOnGold,
            HorizontalAlignment = HorizontalAlignment.Center, VerticalAlignment = VerticalAlignment.Middle,
        }).Stretch();
        // A loop count of -1 never runs out, so this tween lasts until Freeze kills it.
        buy.TweenScale(1.08f, 0.6f).SetEase(Easing.InOutSine).SetLoops(-1, LoopType.PingPong);
        var glow = canvas.AddChild(new ImageView("Glow") { Shape = ImageShape.Ring, RingThickness = 10, Color = Theme.GoldLight });
        glow.Anchor(new Vector2(0.5f, 0f), new Vector2(150, 150), new Vector2(0, 170), new Vector2(0.5f, 0f));
        glow.TweenAlpha(0.1f, 0.8f).SetLoops(-1, LoopType.PingPong);

        // Each view with an endless tween has to be passed here, since Freeze kills tweens only on
        // these; one left out would keep the idle run busy.
        return canvas.AddComponent(new Scroller(scroll, buy, glow));
    }

    /// <summary>Keeps the list moving up and down, as a player's flick would, until the screen is frozen.</summary>
    internal sealed class Scroller(ScrollView list, params RectView[] tweened) : Component
    {
        public bool Moving { get; private set; } = true;

        /// <summary>Stops everything that moves: what is left is an idle screen.</summary>
        public void Freeze()
        {
            Moving = false;
            // Clearing Moving halts only the list; the tweens do not depend on Update and must be
            // killed separately.
            foreach (var view in tweened) view.KillTweens();
        }

        protected override void Update()
        {
            if (!Moving) return;
            // The sine is mapped from -1..1 to 0..1, the whole scroll range, with a full cycle of
            // 2π / 0.8, about 7.9 seconds. Following the clock rather than a frame count keeps the
            // speed equal in capped and uncapped runs.
            list.VerticalNormalizedPosition = 0.5f + 0.5f * MathF.Sin((float)host.Time.unscaledTime * 0.8f);
        }
    }
}
