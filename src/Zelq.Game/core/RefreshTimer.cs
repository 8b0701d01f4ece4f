using System.Collections;
using System.Numerics;
using Zelq.Engine;
using Zelq.Engine.Animation;
using Zelq.Engine.Routines;
using Zelq.Engine.UI;

namespace Zelq.Game.Core;

/// <summary>
/// A countdown text to a moment of the server clock, ticking once per second. The label that shows
/// it listens to <see cref="TextChanged"/>; in the last ten seconds the view it sits on pulses.
/// </summary>
public sealed class RefreshTimer : Component
{
    private const float PulseSeconds = 0.5f;
    private const float PulseGrowth = 0.15f;

    private Tween? pulse;

    /// <summary>The text the countdown shows now.</summary>
    public string textElement { get; private set; } = "";

    public Routine? refreshRoutine { get; private set; }

    public Action? onFinishedAction { get; private set; }

    public event Action<string>? TextChanged;

    public void SetTimer(string format, DateTime expireDate, Action? onFinished, string defaultText)
    {
        StopTimer();
        onFinishedAction = onFinished;
        refreshRoutine = StartRoutine(Countdown(format, expireDate, defaultText));
    }

    /// <summary>Restarts the countdown to a moment given in 100 ns ticks; the finish callback stays.</summary>
    public void SetTimer(string format, long expireDateTicks, string defaultText)
    {
        StopTimer();
        refreshRoutine = StartRoutine(Countdown(format, new DateTime(expireDateTicks, DateTimeKind.Utc), defaultText));
    }

    public void StopTimer()
    {
        refreshRoutine?.Stop();
        refreshRoutine = null;
    }

    protected override void OnDisable()
    {
        // Routines stop with the component; drop the handle so a later SetTimer starts clean.
        refreshRoutine = null;
        pulse?.Kill(complete: true);
        pulse = null;
    }

    private IEnumerator Countdown(string format, DateTime expireDate, string defaultText)
    {
        yield return WaitForEndOfFrame.Instance;
        while (true)
        {
            long remaining = TimerUtility.ConvertToTimestamp(expireDate - TimerUtility.CurrentTime);
            if (remaining <= 0)
            {
                SetText(defaultText);
                // Forget the routine first: the callback may start the next countdown.
                refreshRoutine = null;
                onFinishedAction?.Invoke();
                yield break;
            }
            if (remaining <= 10) Pulse();
            SetText(string.Format(format, TimerUtility.FormatSeconds(remaining, false)));
            yield return new WaitForSecondsRealtime(1);
        }
    }

    private void SetText(string text)
    {
        textElement = text;
        TextChanged?.Invoke(text);
    }

    private void Pulse()
    {
        if (node is not RectView target) return;
        pulse?.Kill(complete: true);
        pulse = host.Tweens.Add(new PulseTween(target));
    }

    /// <summary>Grows the view a little and shrinks it back to where it was.</summary>
    private sealed class PulseTween(RectView target) : Tween(target, PulseSeconds)
    {
        private readonly Vector2 baseScale = target.Scale;

        protected override void Apply(float progress) =>
            target.Scale = baseScale * (1f + PulseGrowth * MathF.Sin(MathF.PI * Math.Clamp(progress, 0f, 1f)));
    }
}
