using System.Numerics;
using Zelq.Engine;
using Zelq.Engine.Animation;

namespace Zelq.Game.Ui.Look;

/// <summary>
/// A two-state animation of its view driven by one boolean parameter: set, the view slides by
/// <see cref="outOfViewOffset"/> (out of sight); cleared, it slides back where it was laid out.
/// </summary>
public sealed class SlideAnimator : Component
{
    public const string OutOfView = "OutOfView";

    public Vector2 outOfViewOffset = new(0, 320);
    public float duration = 0.35f;

    private Vector2 home;
    private bool homeKnown;
    private Tween? running;

    public bool GetBool(string name) => name == OutOfView && IsOut;

    public bool IsOut { get; private set; }

    public void SetBool(string name, bool value)
    {
        if (name != OutOfView) return;
        if (!homeKnown)
        {
            home = view.AnchoredPosition;
            homeKnown = true;
        }
        IsOut = value;
        running?.Kill();
        var target = value ? home + outOfViewOffset : home;
        if (!node.activeInHierarchy || duration <= 0)
        {
            view.AnchoredPosition = target;
            return;
        }
        running = view.TweenMove(target, duration).SetEase(value ? Easing.InQuad : Easing.OutBack);
    }
}
