/*
 * Shows a brief message on a canvas of its own under the host's persistent root. Show is the only
 * way in, since the constructor is private: it clears earlier toasts, adds a transparent new one
 * and schedules its fade-in and removal.
 */
using System.Numerics;
using Zelq.Engine;
using Zelq.Engine.Animation;
using Zelq.Engine.UI;
using Zelq.Game.Ui.Look;

namespace Zelq.Game.Device;

/// <summary>A short message in a pill near the bottom of the screen that fades in, stays a moment and goes.</summary>
public sealed class Toast : CanvasView
{
    public const float FadeSeconds = 0.25f;
    public const float ShowSeconds = 2.5f;

    private Toast(string message) : base("Toast", CanvasLayer.OnTop, sortOrder: 200)
    {
        var pill = AddChild(new ImageView("Pill")
        {
            Color = Theme.CardRaised,
            CornerRadius = 50,
            OutlineColor = Theme.Gold,
            OutlineThickness = 3,
            Shadow = true,
        });
        pill.Anchor(new Vector2(0.5f, 0.8f), new Vector2(880, 110));
        var text = pill.AddChild(new TextView("Message", message)
        {
            FontSize = Theme.SmallSize,
            Color = Theme.Text,
            HorizontalAlignment = HorizontalAlignment.Center,
            VerticalAlignment = VerticalAlignment.Middle,
            AutoSize = true,
        });
        text.Stretch(30, 10, 30, 10);
    }

    /// <summary>Shows <paramref name="message"/>, replacing a toast that is still up.</summary>
    public static Toast Show(GameHost host, string message)
    {
        // ToList takes a snapshot first, so destroying a toast cannot disturb the enumeration of
        // Children.
        foreach (var old in host.PersistentRoot.Children.OfType<Toast>().ToList())
            old.Destroy();
        var toast = host.PersistentRoot.AddChild(new Toast(message) { Alpha = 0f });
        toast.TweenAlpha(1f, FadeSeconds);
        // The fade-out starts 0.25 + 2.5 = 2.75 seconds after Show and takes another 0.25, so the
        // toast is destroyed at about 3 seconds.
        host.Tweens.DelayedCall(FadeSeconds + ShowSeconds, () => toast.TweenAlpha(0f, FadeSeconds).OnComplete(toast.Destroy), toast);
        return toast;
    }

    /// <summary>
    /// Looks the text up by the view names given in the constructor, so the names and this path
    /// must change together.
    /// </summary>
    public string Message => ((TextView)Find("Pill/Message")!).Text;
}
