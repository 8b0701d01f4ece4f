/*
 * Writes the prefixed tracking id into a text view, from a routine that first waits for the
 * tracking manager and then polls.
 */
using System.Collections;
using Zelq.Engine;
using Zelq.Engine.Routines;
using Zelq.Engine.UI;
using Zelq.Game.Monetization.Tracking;

namespace Zelq.Game.Device;

/// <summary>Shows the player's user id (for support requests) once the tracking manager knows it.</summary>
public sealed class ShowTalvixId : Component
{
    public const string Prefix = "TALVIX: ";

    public TextView? myText;

    protected override void OnEnable()
    {
        myText ??= GetComponent<TextView>();
        // Started on every enable, because routines stop with the component.
        StartRoutine(ShowUserId());
    }

    private IEnumerator ShowUserId()
    {
        yield return new WaitUntil(() => TrackingManager.instance is { isInitialized: true });
        while (true)
        {
            if (myText != null && TrackingManager.instance is { } tracking)
                myText.Text = Prefix + tracking.userId;
            // Repeating each second lets a changed userId, or a manager that was briefly missing,
            // reach the text.
            yield return new WaitForSeconds(1);
        }
    }
}
