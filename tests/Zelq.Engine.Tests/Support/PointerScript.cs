/*
 * Extension methods that let a test play a user by injecting input events into a TestHost. Each
 * basic gesture injects one event and then runs a frame, so its effect can be asserted on the next
 * line. Tap and Drag are put together from Press, MoveTo and Release.
 */
using System.Numerics;
using Zelq.Engine.Input;
using Zelq.Testing;

namespace Zelq.Engine.Tests.Support;

/// <summary>Synthetic pointer gestures; each event takes one frame, as from a real device.</summary>
public static class PointerScript
{
    public static void Press(this TestHost t, float x, float y)
    {
        t.Host.Input.Inject(new InjectedInput.PointerDown(new Vector2(x, y)));
        t.Frame();
    }

    public static void MoveTo(this TestHost t, float x, float y)
    {
        t.Host.Input.Inject(new InjectedInput.PointerMove(new Vector2(x, y)));
        t.Frame();
    }

    public static void Release(this TestHost t, float x, float y)
    {
        t.Host.Input.Inject(new InjectedInput.PointerUp(new Vector2(x, y)));
        t.Frame();
    }

    public static void Tap(this TestHost t, float x, float y)
    {
        t.Press(x, y);
        t.Release(x, y);
    }

    /// <summary>Presses, moves in <paramref name="steps"/> even steps and releases at the end point.</summary>
    public static void Drag(this TestHost t, Vector2 from, Vector2 to, int steps = 6, bool release = true)
    {
        t.Press(from.X, from.Y);
        // Starts at 1 because the press already covers the start point. From x 0 to 60 in 6 steps
        // the moves go to 10, 20 and so on up to 60. The cast keeps the division from truncating
        // to 0.
        for (int i = 1; i <= steps; i++)
        {
            var p = Vector2.Lerp(from, to, i / (float)steps);
            t.MoveTo(p.X, p.Y);
        }
        // Without the release the pointer stays down at the end point, so a test can look at the
        // drag in progress and has to release it itself.
        if (release) t.Release(to.X, to.Y);
    }

    public static void Wheel(this TestHost t, float x, float y, float amount)
    {
        t.Host.Input.Inject(new InjectedInput.Wheel(new Vector2(x, y), amount));
        t.Frame();
    }

    public static void Key(this TestHost t, Key key)
    {
        t.Host.Input.Inject(new InjectedInput.KeyPress(key));
        t.Frame();
    }

    public static void Type(this TestHost t, string text)
    {
        t.Host.Input.Inject(new InjectedInput.Text(text));
        t.Frame();
    }
}
