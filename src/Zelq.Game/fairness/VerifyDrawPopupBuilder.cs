/*
 * Assembles the node tree of a popup in code and returns its component already attached. Build
 * makes the backdrop and a fixed-size panel, places the children by panel coordinates, and hands
 * the parts that change later to a VerifyDrawPopup. Summary, progress text and row texts start
 * empty, and the progress parts and rows start hidden, so the popup's user has to fill and show
 * them.
 */
using System.Numerics;
using Zelq.Engine.Rendering;
using Zelq.Engine.UI;
using Zelq.Game.Ui;
using Zelq.Game.Ui.Look;

namespace Zelq.Game.Fairness;

/// <summary>Builds the verify view: a shield badge, the verdict, a loading bar and one row per check.</summary>
public static class VerifyDrawPopupBuilder
{
    public const string Name = "VerifyDrawPopup";
    private const float Width = 960f;
    private const float Height = 1560f;

    public static VerifyDrawPopup Build()
    {
        var root = new RectView(Name);
        root.Stretch();
        var overlay = Widgets.Backdrop(root);
        var panel = Widgets.Card(root, "Panel");
        panel.Center(Width, Height);
        panel.Shadow = false;

        var badge = panel.AddChild(new ImageView("Badge")
        {
            Shape = ImageShape.Circle,
            Color = Theme.CardRaised,
            OutlineColor = Theme.Gold,
            OutlineThickness = 6,
        });
        badge.Anchor(new Vector2(0.5f, 0), new Vector2(170, 170));
        Widgets.Icon(badge, "Icon", Icons.Shield).Stretch(32, 32, 32, 32);

        // The title and close captions are looked up while Build runs, so they use the texts
        // available at that moment.
        Widgets.Label(panel, "Title", GameTexts("string_verify_title", "Verify this draw"), Theme.TitleSize, Theme.Gold, bold: true).Place(60, 110, Width - 120, 100);
        var summary = Widgets.Label(panel, "Summary", "", Theme.BodySize, Theme.TextSoft, bold: true);
        summary.Place(60, 215, Width - 120, 130);
        summary.LineSpacing = 1.1f;

        var track = panel.AddChild(new ImageView("Progress") { Color = Theme.CardRaised, CornerRadius = 22, OutlineColor = Theme.CardOutline, OutlineThickness = 2 });
        track.Place(90, 380, Width - 180, 44);
        var fill = track.AddChild(new ImageView("Fill") { Color = Theme.GoldLight, GradientColor = Theme.Gold, CornerRadius = 22, FillMethod = FillMethod.Horizontal, FillAmount = 0 });
        fill.Stretch();
        var progressText = Widgets.Label(panel, "ProgressText", "", Theme.SmallSize, Theme.TextMuted);
        progressText.Place(60, 434, Width - 120, 56);
        // The bar (380 to 424) and its text (434 to 490) share space with the first row (370 to
        // 542), so showing them together would overlap.
        track.SetActive(false);
        progressText.SetActive(false);

        var popup = new VerifyDrawPopup { mainPanel = panel, overlay = overlay, overlayDismissesPopUp = true, summary = summary, progressTrack = track, progressFill = fill, progressText = progressText };
        for (var i = 0; i < 5; i++)
        {
            var row = panel.AddChild(new ImageView("Check" + (i + 1)) { Color = Theme.CardRaised.WithAlpha(0.7f), CornerRadius = 28 });
            // Rows are 172 high at a step of 190, leaving gaps of 18; the fifth starts at 370 + 4
            // * 190 = 1130 and ends at 1302.
            row.Place(48, 370 + i * 190, Width - 96, 172);
            var mark = Widgets.Icon(row, "Mark", Icons.Check);
            mark.Place(24, 46, 80, 80);
            var name = Widgets.Label(row, "Name", "", Theme.SmallSize, Theme.Text, HorizontalAlignment.Left, bold: true);
            // The row is 864 wide, so the text gets 712 and ends at 840, keeping the same 24
            // margin as the mark on the left.
            name.Place(128, 14, Width - 96 - 152, 56);
            var explanation = Widgets.Label(row, "Explanation", "", Theme.TinySize, Theme.TextSoft, HorizontalAlignment.Left, VerticalAlignment.Top);
            explanation.Place(128, 72, Width - 96 - 152, 92);
            explanation.AutoSize = true;
            row.SetActive(false);
            popup.rows.Add((mark, name, explanation, row));
        }

        var done = Widgets.PrimaryButton(panel, "Close", GameTexts("string_verify_close", "Close"));
        done.Anchor(new Vector2(0.5f, 1f), new Vector2(560, 136), new Vector2(0, -68 - 50));
        popup.done = done;
        popup.closeButton = Widgets.CloseButton(panel);
        // Attached last, so whatever the component does on attachment finds its fields and rows
        // set.
        root.AddComponent(popup);
        return popup;
    }

    /// <summary>
    /// The Core prefix is needed because the plain name means this method inside the class.
    /// </summary>
    private static string GameTexts(string key, string english) => Core.GameTexts.Get(key, english);
}
