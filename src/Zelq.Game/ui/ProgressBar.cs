/*
 * Turns an integer value within a range into a fill fraction for an image and, if wanted, a text.
 * Every setter stores its number and goes through UpdateBar, which either writes fill and text at
 * once or starts the Animate routine to move them there over several frames. The running routine
 * is kept in fillAnimation, so a later update can stop it before it writes old values.
 */
using System.Collections;
using System.Globalization;
using Zelq.Engine;
using Zelq.Engine.Animation;
using Zelq.Engine.Routines;
using Zelq.Engine.UI;

namespace Zelq.Game.Ui;

/// <summary>A bar whose fill shows where a value stands between a minimum and a maximum, with an optional text.</summary>
public sealed class ProgressBar : Component
{
    public ImageView? Background;
    public int minValue;
    public int maxValue = 500;
    public TextView? progressText;
    public TextDisplayOptions textDisplayOptions;
    public int currentValue;
    public AnimationCurve progressCurve = AnimationCurve.Linear();
    public float ProgressIncreaseAnimTime = 0.2f;

    private Routine? fillAnimation;

    /// <summary>
    /// Lengths counted from minValue, not magnitudes: with 100 to 500 and a value of 200 they are
    /// 400 and 100, a fill of 0.25.
    /// </summary>
    public int absoluteMaxVal => maxValue - minValue;
    public int absoluteCurrentVal => currentValue - minValue;
    public bool IsAnimRunning => fillAnimation is { IsDone: false };
    public float FillAmount => Background?.FillAmount ?? 0f;

    protected override void Awake()
    {
        // Cleared first because UpdateBar leaves the fill alone when the range is empty.
        if (Background != null) Background.FillAmount = 0f;
        UpdateBar(false);
    }

    public void SetValueMin(int i_val)
    {
        minValue = i_val;
        UpdateBar(false);
    }

    public void SetValueMax(int i_val)
    {
        maxValue = i_val;
        UpdateBar(false);
    }

    public void SetValueCurrent(int i_val, bool withAnim)
    {
        currentValue = i_val;
        UpdateBar(withAnim);
    }

    /// <summary>Fills the bar to its maximum, animated.</summary>
    public void SetMaxValue() => SetValueCurrent(maxValue, true);

    /// <summary>
    /// The zero check avoids a division by zero. The result is not clamped, so a value outside the
    /// range gives less than 0 or more than 1.
    /// </summary>
    public float GetPercentage() => absoluteMaxVal == 0 ? 0f : (float)absoluteCurrentVal / absoluteMaxVal;

    private void UpdateBar(bool withAnim)
    {
        if (absoluteMaxVal <= 0)
        {
            // An empty range has no position: the bar and its text stay as they are.
            StopFill();
            return;
        }
        float target = (float)absoluteCurrentVal / absoluteMaxVal;
        if (IsAnimRunning)
        {
            SetFill(target);
            StopFill();
        }
        // An inactive or disabled bar skips the animation and gets its final state at once.
        if (withAnim && isActiveAndEnabled)
        {
            fillAnimation = StartRoutine(Animate(FillAmount, target));
            return;
        }
        SetFill(target);
        WriteText(target);
    }

    private void StopFill()
    {
        StopRoutine(fillAnimation);
        fillAnimation = null;
    }

    private IEnumerator Animate(float from, float target)
    {
        // A duration of zero or less skips the loop and goes straight to the target.
        for (float t = 0f; t < ProgressIncreaseAnimTime; t += host.Time.deltaTime)
        {
            float v = from + (target - from) * progressCurve.Evaluate(t / ProgressIncreaseAnimTime);
            SetFill(v);
            WriteText(v);
            yield return null;
        }
        // The loop ends before the curve is read at 1, so the exact target is written here.
        SetFill(target);
        WriteText(target);
        fillAnimation = null;
    }

    private void SetFill(float value)
    {
        if (Background != null) Background.FillAmount = value;
    }

    private void WriteText(float fill)
    {
        if (progressText == null) return;
        switch (textDisplayOptions)
        {
            case TextDisplayOptions.NoText:
                progressText.SetActive(false);
                break;
            case TextDisplayOptions.Percentage:
                progressText.SetActive(true);
                // Capped above only: 1.2 shows "100 %", and 0.256 shows "26 %".
                progressText.Text = Math.Min(fill * 100f, 100f).ToString("F0", CultureInfo.InvariantCulture) + " %";
                break;
            // Both numbers count from minValue: 200 in a range of 100 to 500 shows "100 / 400".
            case TextDisplayOptions.MinOutOfMax:
                progressText.SetActive(true);
                // The value reached, out of the range: 250 / 500.
                progressText.Text = Math.Round(fill * absoluteMaxVal).ToString(CultureInfo.InvariantCulture) + " / " +
                                    absoluteMaxVal.ToString(CultureInfo.InvariantCulture);
                break;
        }
    }
}
