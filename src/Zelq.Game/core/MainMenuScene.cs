/*
 * Builds the main scene's views under the host's scene root: a canvas with a stretched gradient
 * background, a title and a subtitle. The background is added first so that the texts lie above
 * it. The texts are fixed English literals and do not go through GameTexts.
 */
using System.Numerics;
using Zelq.Engine;
using Zelq.Engine.UI;
using Zelq.Game.Ui.Look;

namespace Zelq.Game.Core;

/// <summary>The main scene, opened by the splash screen once everything is ready.</summary>
public static class MainMenuScene
{
    public static void Build(GameHost host)
    {
        var canvas = host.SceneRoot.AddChild(new CanvasView("MainMenu"));
        canvas.AddChild(new ImageView("Background")
        {
            Color = Theme.BackgroundTop,
            GradientColor = Theme.BackgroundBottom,
        }).Stretch();

        var title = canvas.AddChild(new TextView("Title", "Zelq Lottery")
        {
            FontSize = Theme.HugeNumberSize,
            Bold = true,
            Color = Theme.Gold,
            HorizontalAlignment = HorizontalAlignment.Center,
            VerticalAlignment = VerticalAlignment.Middle,
        });
        title.Anchor(new Vector2(0.5f, 0.4f), new Vector2(1000, 200));

        var subtitle = canvas.AddChild(new TextView("Subtitle", "Six numbers. Two draws. Good luck!")
        {
            FontSize = Theme.BodySize,
            Color = Theme.TextSoft,
            HorizontalAlignment = HorizontalAlignment.Center,
            VerticalAlignment = VerticalAlignment.Middle,
        });
        // Same anchor as the title, with the centre 150 lower: the title reaches 100 below the
        // anchor and this line starts at 110, leaving a gap of 10.
        subtitle.Anchor(new Vector2(0.5f, 0.4f), new Vector2(1000, 80), new Vector2(0, 150));
    }
}
