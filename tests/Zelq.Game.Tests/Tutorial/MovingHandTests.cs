/*
 * Checks the animated hand that shows the player a gesture: it waits, fades in, taps, travels
 * along its points, fades out and begins again until a touch removes it. Scene builds it inside an
 * inactive container, and each test activates that container to start the clock. The first test
 * then advances time in small steps, so each of its checks depends on the sum of those before it.
 */
using System.Numerics;
using Zelq.Engine.Input;
using Zelq.Engine.UI;
using Zelq.Game.Tests.Ui;
using Zelq.Game.Tutorial;

namespace Zelq.Game.Tests.Tutorial;

public class MovingHandTests
{
    private sealed class Scene : IDisposable
    {
        public readonly UiFixture F = new();
        public readonly RectView Container;
        public readonly ImageView Image;
        public readonly RectView Ripple;
        public readonly MovingHand Hand;

        public Scene()
        {
            var canvas = F.Host.SceneRoot.AddChild(new CanvasView("Canvas"));
            Container = canvas.AddChild(new RectView("Hand"));
            Container.Center(10, 10);
            // Inactive before the component is added, so the hand doesn't start until a test
            // switches the container on.
            Container.SetActive(false);
            var from = Container.AddChild(new RectView("From") { AnchoredPosition = new Vector2(0, 0) });
            var to = Container.AddChild(new RectView("To") { AnchoredPosition = new Vector2(300, 0) });
            Image = Container.AddChild(new ImageView("Image"));
            Ripple = Image.AddChild(new RectView("Ripple"));
            Hand = Container.AddComponent(new MovingHand
            {
                handImage = Image, handRect = Image, ripple = Ripple, speed = 300f, delay = 1f, delayBetween = 1f,
                container = Container, positionRTs = [Container, from, to],
            });
        }

        public void Dispose() => F.Dispose();
    }

    [Fact]
    public void The_hand_appears_on_the_first_point_taps_moves_along_the_path_and_fades_out_again_and_again()
    {
        using var s = new Scene();
        s.Container.SetActive(true);
        // Three views were handed in and two points come out: the container, first in the list,
        // adds none.
        Assert.Equal([new Vector2(0, 0), new Vector2(300, 0)], s.Hand.positions);
        Assert.False(s.Ripple.activeSelf);
        Assert.Equal(0f, s.Image.Color.Alpha);

        s.F.T.Step(1.1);
        Assert.Equal(Vector2.Zero, s.Image.AnchoredPosition);
        // At 1.1 seconds the delay of one second is 0.1 past, which puts the hand partway through
        // its fade; 0.15 later it is fully opaque.
        Assert.InRange(s.Image.Color.Alpha, 0.3f, 0.7f);
        s.F.T.Step(0.15);
        Assert.True(s.Ripple.activeSelf);
        Assert.Equal(1f, s.Image.Color.Alpha);

        // 300 units at 300 a second, stopping within two frames' travel of the end.
        s.F.T.Step(0.5);
        // Half a second at 300 units a second is 150, with 10 units of slack either way for frame
        // timing.
        Assert.InRange(s.Image.AnchoredPosition.X, 140f, 160f);
        s.F.T.Step(0.55);
        Assert.InRange(s.Image.AnchoredPosition.X, 290f, 301f);
        Assert.Equal(0f, s.Image.AnchoredPosition.Y, 3);
        s.F.T.Step(0.35);
        Assert.False(s.Ripple.activeSelf);
        s.F.T.Step(0.25);
        Assert.Equal(0f, s.Image.Color.Alpha);

        // After the pause between rounds it starts again from the first point.
        s.F.T.Step(1.05);
        // The low range proves a jump back to the start, as the hand last stood near 300.
        Assert.InRange(s.Image.AnchoredPosition.X, 0f, 20f);
        Assert.True(s.Image.Color.Alpha > 0f);
    }

    [Fact]
    public void A_touch_puts_the_hand_away_but_not_in_its_first_two_frames()
    {
        using var s = new Scene();
        s.Container.SetActive(true);
        s.F.Host.Input.Inject(new InjectedInput.PointerDown(new Vector2(500, 500)));
        // Press and release take one frame each, so the whole touch falls within the first two
        // frames, before canClose has opened the way.
        s.F.T.Frame();
        s.F.Host.Input.Inject(new InjectedInput.PointerUp(new Vector2(500, 500)));
        s.F.T.Frame();
        Assert.True(s.Container.IsAlive);
        Assert.True(s.Hand.canClose);

        s.F.T.Frames(10);
        Assert.True(s.Container.IsAlive);
        // The tap is far from the hand in the middle of the canvas: a touch anywhere counts, and
        // it destroys the container instead of hiding it.
        s.F.TapAt(new Vector2(20, 1800));
        Assert.False(s.Container.IsAlive);
    }
}
