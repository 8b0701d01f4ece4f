/*
 * Checks the general tutorial engine, in which a manager plays numbered items one at a time. An
 * item and its target find each other by step number: the button carries a TutorialFocusPoint with
 * the step, and the item looks for it, moves its cut-out there and blocks taps while it settles.
 * CompleteStep on the manager or the item closes the item, and the current step is kept in the
 * profile. Item, Target and Game build these pieces by hand, and the tests drive them by stepping
 * time.
 */
using System.Numerics;
using Zelq.Engine;
using Zelq.Engine.UI;
using Zelq.Game.Economy;
using Zelq.Game.Tests.Ui;
using Zelq.Game.Tutorial;
using Zelq.Testing;

namespace Zelq.Game.Tests.Tutorial;

public class TutorialManagerTests
{
    /// <summary>An item as content would make it: bling, a cut-out carrying the shade, the explanation, and the tap blocker on top.</summary>
    private static TutorialItem Item(RectView canvas, int step, bool two = false)
    {
        var root = canvas.AddChild(new RectView("Item" + step));
        root.Stretch();
        var bling = root.AddChild(new RectView("Bling"));
        var mask = root.AddChild(new RectView("Mask"));
        var explanation = root.AddChild(new TextView("Explanation", "Tap here"));
        explanation.Center(600, 200);
        // Added last, so it lies above the shade and, while active, takes taps even over the
        // cut-out.
        var noTouch = root.AddChild(new InputBlocker("NoTouch"));
        noTouch.SetActive(false);
        // The item starts switched off, and it is left to the manager to switch on the one whose
        // turn it is.
        root.SetActive(false);
        if (!two)
        {
            // Here the mask is both the parent of the shade and its single hole, so moving the
            // mask moves the opening.
            mask.AddChild(new FocusShade()).Holes.Add(mask);
            return root.AddComponent(new TutorialItem { step = step, blingContianer = bling, mask = mask, explanation = explanation, noTouch = noTouch });
        }
        // With two targets the mask can't be the hole itself. It fills the item, and two separate
        // cuts inside it become the openings.
        mask.Stretch();
        var cut1 = mask.AddChild(new RectView("Cut1"));
        var cut2 = mask.AddChild(new RectView("Cut2"));
        var shade = mask.AddChild(new FocusShade());
        shade.Holes.AddRange([cut1, cut2]);
        return root.AddComponent(new TutorialDoubleItem
        {
            step = step, blingContianer = bling, mask = mask, explanation = explanation, noTouch = noTouch,
            mask1 = cut1, mask2 = cut2, shade1 = mask.AddChild(new RectView("Glow1")), shade2 = mask.AddChild(new RectView("Glow2")),
        });
    }

    private static ButtonView Target(RectView canvas, string name, int step, float x, float y)
    {
        var button = canvas.AddChild(new ButtonView(name));
        button.Place(x, y, 240, 140);
        // The step number is the link between button and item; several buttons may carry the same
        // one, as the double item needs.
        button.AddComponent(new TutorialFocusPoint { step = step });
        return button;
    }

    private sealed class Game : IDisposable
    {
        public readonly UiFixture F;
        public readonly CanvasView Screen;
        public readonly CanvasView Layer;

        public Game(TempFolder? dir = null)
        {
            F = new UiFixture(withSave: true, dataDir: dir);
            Screen = F.Host.SceneRoot.AddChild(new CanvasView("Screen"));
            // The higher order puts the items above the screen's buttons, without which the shade
            // and the blocker could not take their taps.
            Layer = F.Host.SceneRoot.AddChild(new CanvasView("Tutorial", CanvasLayer.Ordinary, 10));
        }

        public PlayerProfileSave Profile => SaveManager.instance!.saveObject!.playerProfile;

        /// <summary>
        /// The items and the enabled flag are set before the component joins the node, so they are
        /// in place when it starts running. No arguments give an empty list.
        /// </summary>
        public TutorialManager Start(params TutorialItem[] items) =>
            F.Host.PersistentRoot.AddChild(new Node("Tutorial")).AddComponent(new TutorialManager { isEnabled = true, items = [.. items] });

        public void Dispose() => F.Dispose();
    }

    [Fact]
    public void Items_play_in_order_from_the_saved_step_once_their_target_is_shown_and_the_step_survives_a_restart()
    {
        using var dir = new TempFolder("zelq-tutorial-");
        using (var g = new Game(dir))
        {
            var first = Target(g.Screen, "First", 0, 100, 1500);
            var second = Target(g.Screen, "Second", 1, 700, 300);
            var elsewhere = g.Screen.AddChild(new ButtonView("Elsewhere"));
            elsewhere.Place(400, 900, 200, 100);
            int elsewhereClicks = 0;
            elsewhere.Clicked += () => elsewhereClicks++;
            // Hidden before the manager starts, so the first item begins without a target to find.
            first.SetActive(false);
            var items = new[] { Item(g.Layer, 0), Item(g.Layer, 1) };
            var manager = g.Start(items);
            first.Clicked += () => manager.CompleteStep(0);

            // While its target is not shown the item keeps looking and blocks nothing.
            g.F.T.Step(2);
            Assert.True(items[0].node.activeSelf);
            Assert.False(items[0].mask!.activeSelf);
            g.F.Tap(elsewhere);
            Assert.Equal(1, elsewhereClicks);

            first.SetActive(true);
            g.F.T.Step(0.15);
            // Soon after the target appears the blocker is up, ahead of the finished cut-out, so a
            // tap during the transition reaches nothing.
            Assert.True(items[0].noTouch!.activeSelf);
            g.F.Tap(elsewhere);
            Assert.Equal(1, elsewhereClicks);
            g.F.T.Step(0.6);
            Assert.False(items[0].noTouch!.activeSelf);
            Assert.Equal(first.CanvasRect, items[0].mask!.CanvasRect);
            // Full scale means that the explanation has finished growing in.
            Assert.Equal(Vector2.One, items[0].explanation!.Scale);
            // Outside the cut-out the shade takes the tap.
            g.F.Tap(elsewhere);
            Assert.Equal(1, elsewhereClicks);

            // Another step's completion closes the item without moving on, and it comes back.
            manager.CompleteStep(5);
            // The manager reports completion while the item is closed, although step 0 is still
            // the current one. That state is temporary: two seconds later the same item is open
            // again.
            Assert.True(manager.IsCompleted());
            g.F.T.Step(2);
            Assert.Equal(0, manager.GetCurrentStep());
            Assert.False(manager.IsCompleted());
            Assert.True(items[0].node.activeSelf);
            Assert.True(items[0].mask!.activeSelf);

            // Its own completion, through the cut-out, moves on once.
            g.F.Tap(first);
            // The tap above has already completed step 0 through the button's handler. This repeat
            // must change nothing, or the step would end at 2 instead of 1.
            manager.CompleteStep(0);
            Assert.Equal(1, manager.GetCurrentStep());
            g.F.T.Step(1.5);
            Assert.False(items[0].node.activeSelf);
            Assert.True(items[1].node.activeSelf);
            Assert.Equal(second.CanvasRect, items[1].mask!.CanvasRect);
            Assert.True(manager.IsPlaying());
            g.F.SaveNow();
        }

        using (var g = new Game(dir))
        {
            // Read before a manager exists in this game, so the value can only have come from the
            // save.
            Assert.Equal(1, g.Profile.tutorialStep);
            var second = Target(g.Screen, "Second", 1, 700, 300);
            var items = new[] { Item(g.Layer, 0), Item(g.Layer, 1) };
            var manager = g.Start(items);
            g.F.T.Step(1.5);
            Assert.False(items[0].node.activeSelf);
            Assert.Equal(second.CanvasRect, items[1].mask!.CanvasRect);

            manager.CompleteStep(1);
            g.F.T.Step(1.5);
            // With two items, 2 is the number past the last one, and the manager stops playing
            // there.
            Assert.Equal(2, g.Profile.tutorialStep);
            Assert.False(manager.IsPlaying());
            Assert.True(manager.IsCompleted());
            Assert.False(items[1].node.activeSelf);
        }
    }

    [Fact]
    public void A_disabled_engine_plays_nothing()
    {
        using var g = new Game();
        Target(g.Screen, "First", 0, 100, 100);
        var item = Item(g.Layer, 0);
        // The manager gets an item but isEnabled is left at its default, in contrast to Start.
        var manager = g.F.Host.PersistentRoot.AddChild(new Node("Tutorial")).AddComponent(new TutorialManager { items = [item] });
        g.F.T.Step(2);
        Assert.False(item.node.activeSelf);
        Assert.False(manager.IsPlaying());
        // Nothing was played, yet the answer is true, so code waiting for completion isn't held up
        // by a disabled tutorial.
        Assert.True(manager.IsCompleted());
    }

    [Fact]
    public void A_double_item_waits_for_both_targets_and_cuts_out_each()
    {
        using var g = new Game();
        var left = Target(g.Screen, "Left", 0, 60, 600);
        var right = Target(g.Screen, "Right", 0, 760, 1200);
        right.SetActive(false);
        var item = (TutorialDoubleItem)Item(g.Layer, 0, two: true);
        var manager = g.Start(item);

        g.F.T.Step(1.5);
        // One target was visible all this time and wasn't enough; the mask stays hidden until the
        // second one appears.
        Assert.False(item.mask!.activeSelf);
        right.SetActive(true);
        g.F.T.Step(0.5);
        Assert.Equal(left.CanvasRect, item.mask1!.CanvasRect);
        Assert.Equal(right.CanvasRect, item.mask2!.CanvasRect);
        // The glows are separate views, so they have to be placed over the cuts as well.
        Assert.Equal(item.mask1.CanvasRect, item.shade1!.CanvasRect);
        Assert.Equal(item.mask2.CanvasRect, item.shade2!.CanvasRect);
        Assert.False(item.noTouch!.activeSelf);

        // Completing through the item reaches the manager too, whose step moves from 0 to 1.
        item.CompleteStep();
        g.F.T.Step(1.5);
        Assert.Equal(1, manager.GetCurrentStep());
        Assert.False(item.node.activeSelf);
    }

    [Fact]
    public void Special_steps_put_the_delayed_focus_points_over_what_is_found_at_run_time()
    {
        using var g = new Game();
        var manager = g.Start();
        var world = g.Screen.AddChild(new RectView("World"));
        world.Place(0, 0, 1080, 1920);
        var a = world.AddChild(new RectView("A"));
        a.Place(100, 200, 80, 80);
        var b = world.AddChild(new RectView("B"));
        b.Place(900, 1700, 40, 40);
        // The answer is false as long as no TutorialDelayedFocusPoint exists to receive the two
        // views.
        Assert.False(manager.ActivateSpecialSteps([a, b]));

        var holder = g.Layer.AddChild(new RectView("Delayed"));
        holder.Stretch();
        var p1 = holder.AddChild(new RectView("P1")).AddComponent(new TutorialFocusPoint { step = 4 });
        var p2 = holder.AddChild(new RectView("P2")).AddComponent(new TutorialFocusPoint { step = 4 });
        p1.node.SetActive(false);
        p2.node.SetActive(false);
        holder.AddComponent(new TutorialDelayedFocusPoint { point1 = p1, point2 = p2 });
        // Set to true by hand so that the check below can tell that activation resets it.
        manager.isStepCompleted = true;

        Assert.True(manager.ActivateSpecialSteps([a, b]));
        Assert.False(manager.isStepCompleted);
        Assert.True(p1.isActiveAndEnabled && p2.isActiveAndEnabled);
        // The centres to hit are (140, 240) for the first view and (920, 1720) for the second. The
        // points hang under another canvas, so a small tolerance absorbs the float error of the
        // conversion.
        Assert.True(Vector2.Distance(a.CanvasRect.Center, p1.view.LocalToCanvas(Vector2.Zero)) < 0.01f);
        Assert.True(Vector2.Distance(b.CanvasRect.Center, p2.view.LocalToCanvas(Vector2.Zero)) < 0.01f);
        Assert.Equal([p1, p2], TutorialFocusPoint.FindAll(4));
    }
}
