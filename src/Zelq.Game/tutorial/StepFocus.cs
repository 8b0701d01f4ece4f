using System.Numerics;
using Zelq.Engine;
using Zelq.Engine.Rendering;
using Zelq.Engine.UI;
using Zelq.Game.Lottery;
using Zelq.Game.Ui.Look;

namespace Zelq.Game.Tutorial;

/// <summary>
/// Shows a tutorial step over the view it is about: the shade with a cut-out over the target, the card
/// beside it and the hand pointing at it. The target is looked for by its path in the scene every tenth
/// of a second; while it is not on screen the shade and the hand go, and the card, if it may stay, shows
/// its waiting text in the middle of the screen and blocks nothing else.
/// </summary>
public sealed class StepFocus : Component
{
    public const float LookAgainSeconds = 0.1f;
    public const float FadeSeconds = 0.3f;
    public const float CardGap = 40f;
    public const float ScreenMargin = 24f;

    /// <summary>The target's path from the scene root; without one the shade covers everything.</summary>
    public string? targetPath;
    /// <summary>What the hand points at, when not the target.</summary>
    public string? handTargetPath;
    public FocusShade? shade;
    /// <summary>The hole, kept over the target.</summary>
    public RectView? cutout;
    public float padding = 18f;
    public RectView? card;
    public CardPlacement placement = CardPlacement.NearTarget;
    /// <summary>Whether the card stays while the target is not on screen.</summary>
    public bool cardWhileWaiting = true;
    /// <summary>The card's text; it shows <see cref="waitingKey"/> while the target is missing.</summary>
    public TextView? text;
    public string? textKey;
    public string? waitingKey;
    /// <summary>The hand's container, kept centred on what it points at.</summary>
    public RectView? hand;

    private RectView? target;
    private float lookAgainIn;
    private bool? showingTarget;

    public bool HasTarget => targetPath == null || target != null;

    protected override void OnEnable()
    {
        target = null;
        lookAgainIn = 0f;
        showingTarget = null;
        Refresh();
    }

    protected override void LateUpdate() => Refresh();

    private void Refresh()
    {
        if (targetPath != null)
        {
            if (target is not { IsAlive: true, activeInHierarchy: true }) target = null;
            if (target == null)
            {
                lookAgainIn -= host.Time.unscaledDeltaTime;
                if (lookAgainIn <= 0f)
                {
                    lookAgainIn = LookAgainSeconds;
                    target = Find(targetPath);
                }
            }
        }
        bool found = HasTarget;
        if (showingTarget != found)
        {
            showingTarget = found;
            Switch(found);
        }
        if (found) Follow();
    }

    private RectView? Find(string path) =>
        host.SceneRoot.Find(path) is RectView { activeInHierarchy: true } view ? view : null;

    private void Switch(bool found)
    {
        if (shade != null)
        {
            shade.SetActive(found);
            if (found) StartRoutine(ViewFade.Alpha(shade, 0f, 1f, FadeSeconds));
        }
        // The hand is gone for good once the player has touched the screen.
        if (hand is { IsAlive: true }) hand.SetActive(found);
        card?.SetActive(found || cardWhileWaiting);
        if (text != null && waitingKey != null && textKey != null)
            text.Localize(found ? textKey : waitingKey);
        if (!found && card != null) FocusPlacement.CenterOn(card, host.CanvasSize / 2f);
    }

    private void Follow()
    {
        var canvas = host.CanvasSize;
        if (target != null && cutout != null)
        {
            var r = target.CanvasRect;
            FocusPlacement.PlaceOver(cutout, new RectF(r.X - padding, r.Y - padding, r.Width + 2 * padding, r.Height + 2 * padding));
        }
        if (hand is { IsAlive: true })
        {
            var pointAt = handTargetPath != null ? Find(handTargetPath) ?? target : target;
            if (pointAt != null) FocusPlacement.CenterOn(hand, pointAt.CanvasRect.Center);
        }
        if (card == null) return;
        float height = card.Height;
        float y = canvas.Y / 2f;
        if (placement == CardPlacement.Top)
        {
            y = ScreenMargin + height / 2f;
        }
        else if (placement == CardPlacement.NearTarget && target != null)
        {
            var r = target.CanvasRect;
            y = r.Center.Y > canvas.Y / 2f ? r.Top - padding - CardGap - height / 2f : r.Bottom + padding + CardGap + height / 2f;
            y = Math.Clamp(y, ScreenMargin + height / 2f, canvas.Y - ScreenMargin - height / 2f);
        }
        FocusPlacement.CenterOn(card, new Vector2(canvas.X / 2f, y));
    }
}
