using System.Collections;
using System.Numerics;
using Zelq.Engine;
using Zelq.Engine.Animation;
using Zelq.Engine.Routines;
using Zelq.Engine.UI;

namespace Zelq.Game.Effects;

/// <summary>
/// A flight of coins from one view to another along curved paths, one coin after the other. The coins
/// are views lent by <see cref="pool"/> and returned to it when they land.
/// </summary>
public sealed class ABCurveTween : Component
{
    public RectView? startPoint;
    public RectView? endPoint;
    public RectView? clientPool;
    public RectView? pool;
    public bool playOnShow;
    public float animTime = 2f;
    /// <summary>How many coins fly; −1 until the first flight draws it.</summary>
    public int nrOfcoinsShot = -1;
    public Vector2 endScale = Vector2.One;
    public Vector2 startPointCtrl;
    public Vector2 endPointCtrl;
    public Vector2 startOffset;
    public Vector2 endOffset;
    public bool isRunning;

    protected override void OnEnable()
    {
        if (playOnShow) StartRoutine(PlayCurveTweenAnim(1000));
    }

    /// <summary>The number of coins a first flight shows for <paramref name="coinsGiven"/>: a draw from [n/25, n/20), at least 5 and at most 50.</summary>
    public static int DrawCoinCount(int coinsGiven, Random random)
    {
        int low = coinsGiven / 25, high = coinsGiven / 20;
        int drawn = high > low ? random.Next(low, high) : low;
        return Math.Clamp(drawn, 5, 50);
    }

    public IEnumerator PlayCurveTweenAnim(int coinsGiven)
    {
        isRunning = true;
        host.Tweens.DelayedCall(animTime, () => isRunning = false, node);
        if (startPoint == null || endPoint == null || clientPool == null || pool == null) yield break;

        var canvas = host.CanvasSize;
        Vector2 Scaled(Vector2 c) => new(c.X * canvas.X / 1000f, c.Y * canvas.Y / 1000f);
        var start = CentreIn(clientPool, startPoint) + startOffset;
        var end = CentreIn(clientPool, endPoint) + endOffset;
        var startCtrl = start + Scaled(startPointCtrl);
        var endCtrl = end + Scaled(endPointCtrl);

        if (nrOfcoinsShot < 0) nrOfcoinsShot = DrawCoinCount(coinsGiven, Random.Shared);
        var gap = new WaitForSeconds(nrOfcoinsShot > 1 ? animTime / (nrOfcoinsShot - 1) : 0f);
        for (int i = 0; i < nrOfcoinsShot; i++)
        {
            var coin = pool.Children.OfType<RectView>().FirstOrDefault();
            if (coin != null) Launch(coin, start, startCtrl, endCtrl, end);
            yield return gap;
        }
    }

    private void Launch(RectView coin, Vector2 start, Vector2 startCtrl, Vector2 endCtrl, Vector2 end)
    {
        coin.SetParent(clientPool);
        coin.SetActive(true);
        coin.AnchorMin = coin.AnchorMax = coin.Pivot = new Vector2(0.5f, 0.5f);
        int k = Random.Shared.Next(-200, 100);
        // The canvas's y axis points down, so lifting the first control point means adding.
        var lift = startCtrl + new Vector2(0, k);
        coin.AnchoredPosition = start;
        var home = pool!;
        coin.TweenBezier(start, lift, endCtrl, end, animTime * 0.1f).SetEase(InOutCirc).OnComplete(() =>
        {
            if (!coin.IsAlive) return;
            coin.SetParent(home);
            coin.AnchoredPosition = Vector2.Zero;
            coin.SetActive(false);
        });
        coin.TweenScale(endScale, animTime * 0.075f);
    }

    private static float InOutCirc(float t) => t < 0.5f
        ? (1 - MathF.Sqrt(1 - 4 * t * t)) / 2
        : (MathF.Sqrt(1 - MathF.Pow(-2 * t + 2, 2)) + 1) / 2;

    /// <summary>Where <paramref name="target"/>'s centre lies, as an anchored position of a centred child of <paramref name="space"/>.</summary>
    private static Vector2 CentreIn(RectView space, RectView target)
    {
        var canvasPoint = target.LocalToCanvas(target.LocalRect.Center);
        var local = space.CanvasToLocal(canvasPoint);
        return local - space.LocalRect.Center;
    }
}
