using System.Collections;
using Zelq.Engine;
using Zelq.Engine.Animation;
using Zelq.Engine.Routines;
using Zelq.Engine.UI;
using Zelq.Game.Effects;
using Zelq.Game.Ui;

namespace Zelq.Game.Core.Timing;

/// <summary>
/// A countdown to a moment of the server clock, shown in the text view it sits on and ticking once
/// per second. In the last ten seconds the text pulses.
/// </summary>
public sealed class RefreshTimer : Component
{
    private const float PulseSeconds = 0.5f;

    private static readonly AnimationCurve pulseCurve = CurveLibrary.Create(CurveTemplates.BasicPulse);

    private Routine? pulse;

    /// <summary>The text view that shows the countdown (the node this component is on).</summary>
    public TextView textElement => node as TextView
        ?? throw new InvalidOperationException($"{nameof(RefreshTimer)} must sit on a text view ('{node.Path}').");

    public Routine? refreshRoutine { get; private set; }

    public Action? onFinishedAction { get; private set; }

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
        // Routines stop with the component; drop the handles so that a later SetTimer starts clean.
        refreshRoutine = null;
        if (pulse != null) textElement.Scale = System.Numerics.Vector2.One;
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
                textElement.Text = defaultText;
                // Forget the routine first: the callback may start the next countdown.
                refreshRoutine = null;
                onFinishedAction?.Invoke();
                yield break;
            }
            if (remaining <= 10)
            {
                pulse?.Stop();
                pulse = StartRoutine(RoutineUtils.ScaleTransform(textElement, pulseCurve, PulseSeconds, 0f, 1f));
            }
            textElement.Text = string.Format(UiText.Culture, format, TimerUtility.FormatSeconds(remaining, false));
            yield return new WaitForSecondsRealtime(1);
        }
    }
}
