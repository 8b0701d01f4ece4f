using System.Collections;
using System.Globalization;
using Zelq.Engine;
using Zelq.Engine.Routines;
using Zelq.Engine.UI;

namespace Zelq.Game.Economy;

/// <summary>
/// A number shown in a text that counts to each new value: <see cref="countFPS"/> steps a second for
/// <see cref="duration"/> seconds. <see cref="amount"/> is the settled value; a count interrupted by a new
/// target leaves it where it was, and the next count starts from there.
/// </summary>
public sealed class NumberCounter : Component
{
    public TextView? tmpTxt;
    public float duration = 1f;
    public int countFPS = 60;
    public float amount;
    public bool isInt = true;

    private Routine? counting;

    public float Amount
    {
        get => amount;
        set => UpdateText(value);
    }

    protected override void Awake()
    {
        tmpTxt ??= node as TextView ?? GetComponent<TextView>();
    }

    public void UpdateText(float newValue)
    {
        StopRoutine(counting);
        counting = null;
        if (!isActiveAndEnabled)
        {
            // Nothing can count while the text is hidden: it shows the new value when it is back.
            amount = newValue;
            Show(newValue);
            return;
        }
        counting = StartRoutine(CountTo(newValue));
    }

    protected override void OnDisable()
    {
        // A count cut short by hiding leaves the target visible rather than a value in between.
        if (counting is { IsDone: false }) Show(amount);
        counting = null;
    }

    private IEnumerator CountTo(float newValue)
    {
        double start = amount;
        int fps = Math.Max(1, countFPS);
        double ticks = Math.Max(1.0, duration * fps);
        double step = (newValue - start) / ticks;
        double shown = start;
        double begun = host.Time.unscaledTime;
        long done = 0;
        while (step > 0 ? shown < newValue : step < 0 && shown > newValue)
        {
            // One step per elapsed tick of real time; a slow frame catches up instead of stretching the count.
            long due = Math.Max(done + 1, (long)Math.Floor((host.Time.unscaledTime - begun) * fps + 1e-4));
            done = due;
            shown = start + step * due;
            if (step > 0 ? shown >= newValue - Math.Abs(step) * 1e-6 : shown <= newValue + Math.Abs(step) * 1e-6)
                shown = newValue;
            Show((float)shown);
            if (shown == newValue) break;
            yield return null;
        }
        amount = newValue;
        Show(newValue);
        counting = null;
    }

    private void Show(float value)
    {
        if (tmpTxt == null) return;
        tmpTxt.Text = value.ToString(isInt ? "F0" : "F2", CultureInfo.InvariantCulture);
    }
}
