using System.Collections;
using System.Numerics;
using Zelq.Engine;
using Zelq.Engine.Rendering;
using Zelq.Engine.Routines;
using Zelq.Engine.UI;
using Zelq.Game.Effects;

namespace Zelq.Game.Tutorial;

/// <summary>
/// A pointing hand that shows a gesture: it appears on the first point of its path, taps, moves along
/// the other points and fades out, over and over. The first touch after it appeared puts it away for good.
/// The path's placements are views beside the hand, in the same parent.
/// </summary>
public sealed class MovingHand : Component
{
    public const float FadeSeconds = 0.2f;
    public const float HoldSeconds = 0.3f;

    public RectView? handImage;
    public RectView? handRect;
    public RectView? ripple;
    /// <summary>Layout units per second of game time.</summary>
    public float speed = 1f;
    public float delay = 1f;
    public float delayBetween = 1f;
    /// <summary>Left out of the path when it is among <see cref="positionRTs"/>.</summary>
    public RectView? container;
    public List<RectView> positionRTs = new();
    public List<Vector2> positions = new();
    public bool canClose;

    protected override void OnEnable()
    {
        positions = positionRTs.Where(p => p != container).Select(p => p.AnchoredPosition).ToList();
        ripple?.SetActive(false);
        if (handImage != null) handImage.Color = Color.White.WithAlpha(0f);
        canClose = false;
        StartRoutine(AllowClosing());
        StartRoutine(Path());
    }

    private IEnumerator AllowClosing()
    {
        yield return null;
        yield return null;
        canClose = true;
    }

    protected override void Update()
    {
        if (!canClose) return;
        var input = host.Input.Current;
        if (input.PointerPressed || input.PointerHeld) node.Destroy();
    }

    private IEnumerator Path()
    {
        var hand = handRect ?? handImage;
        if (hand == null || positions.Count == 0) yield break;
        if (delay > 0) yield return new WaitForSeconds(delay);
        while (true)
        {
            hand.AnchoredPosition = positions[0];
            if (handImage != null) StartRoutine(RoutineUtils.FadeGraphic(handImage, FadeSeconds, 0f, 1f));
            yield return new WaitForSeconds(FadeSeconds);
            ripple?.SetActive(true);
            for (int i = 1; i < positions.Count; i++)
                yield return Move(hand, positions[i - 1], positions[i]);
            yield return new WaitForSeconds(HoldSeconds);
            ripple?.SetActive(false);
            if (handImage != null) yield return RoutineUtils.FadeGraphic(handImage, FadeSeconds, 1f, 0f);
            yield return new WaitForSeconds(delayBetween);
        }
    }

    // Straight towards the next point at the hand's speed, until the time for the distance has passed or it is all but there.
    private IEnumerator Move(RectView hand, Vector2 from, Vector2 to)
    {
        float distance = Vector2.Distance(from, to);
        if (distance <= 0 || speed <= 0) yield break;
        var direction = (to - from) / distance;
        float travelled = 0f;
        while (true)
        {
            yield return null;
            float dt = host.Time.deltaTime;
            travelled += dt;
            hand.AnchoredPosition += direction * speed * dt;
            if (travelled > distance / speed || Vector2.Distance(hand.AnchoredPosition, to) < 2f * dt * speed) yield break;
        }
    }
}
