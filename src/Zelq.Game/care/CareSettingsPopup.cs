/*
 * Lets the player step through the limit choices and send one to the server, and cycles the
 * reminder, text size and colour settings. Show binds the popup to a CareManager, wires the
 * buttons and subscribes Refresh to the manager's Changed event. The stepped limit lives only in
 * this popup until SetLimit sends it, while the other settings are written to the manager at once.
 * Refresh redraws everything from the manager and the local state, and CleanUp undoes the
 * subscriptions.
 */
using Zelq.Engine.UI;
using Zelq.Game.Online.Wire;
using Zelq.Game.Ui;

namespace Zelq.Game.Care;

/// <summary>
/// The player's limits and aids: the daily ticket limit (chosen, then set on the server), the play-time
/// reminder and the colour-blind friendly balls.
/// </summary>
public sealed class CareSettingsPopup : BasePopup
{
    public TextView? limitValue;
    public TextView? limitStatus;
    public ButtonView? lessButton;
    public ButtonView? moreButton;
    public ButtonView? setLimitButton;
    public ButtonView? reminderButton;
    public TextView? reminderText;
    public ButtonView? textSizeButton;
    public TextView? textSizeText;
    public ButtonView? colourButton;
    public TextView? colourText;

    private CareManager? care;
    /// <summary>Index into the choices: 0 is no limit, then <see cref="CareManager.LimitChoices"/>.</summary>
    private int chosen;
    /// <summary>
    /// True while a limit request is under way; it disables the set button and makes SetLimit
    /// ignore further calls.
    /// </summary>
    private bool sending;

    public void Show(CanvasView canvas, CareManager manager)
    {
        care = manager;
        // Starts at the waiting change if there is one, otherwise at the limit in force. A waiting
        // removal has a null pendingLimit and so gives 0, as does a manager that has no limit
        // information yet.
        chosen = IndexOf(manager.Limit?.pending == true ? manager.Limit.pendingLimit : manager.Limit?.dailyLimit);
        AddListener(lessButton, () => Choose(-1));
        AddListener(moreButton, () => Choose(+1));
        AddListener(setLimitButton, SetLimit);
        AddListener(reminderButton, NextReminder);
        AddListener(colourButton, () => manager.ColourSafe = !manager.ColourSafe);
        AddListener(textSizeButton, NextTextSize);
        manager.Changed += Refresh;
        Refresh();
        Initialize(canvas, null, false);
    }

    /// <summary>
    /// Array.IndexOf gives -1 for a missing value, so a limit outside the choices ends up at 0,
    /// like no limit. The first choice gives 0 + 1 = 1, and ChoiceAt(1) turns it back into
    /// LimitChoices[0].
    /// </summary>
    private static int IndexOf(int? limit) => limit is { } l ? Array.IndexOf(CareManager.LimitChoices, l) + 1 : 0;

    private static int? ChoiceAt(int index) => index == 0 ? null : CareManager.LimitChoices[index - 1];

    private void Choose(int step)
    {
        // The upper bound is Length, not Length - 1, because index 0 is taken by "no limit".
        chosen = Math.Clamp(chosen + step, 0, CareManager.LimitChoices.Length);
        Refresh();
    }

    private async void SetLimit()
    {
        if (care == null || sending) return;
        sending = true;
        Refresh();
        // The choice is read before the wait, so stepping with Less or More meanwhile does not
        // alter what is sent.
        bool done = await care.SetLimitAsync(ChoiceAt(chosen));
        sending = false;
        // The popup may have been closed during the wait; its views must not be touched then, and
        // no failure notice is shown.
        if (!IsAlive) return;
        Refresh();
        if (!done) PopupFactory.instance?.ShowSimplePopup(UiText.Get("string_care_limit_offline"));
    }

    private void NextReminder()
    {
        if (care == null) return;
        var choices = CareManager.ReminderChoices;
        // Wraps from the last choice to the first. A stored value that is not in the list gives -1
        // + 1 = 0 and so moves to the first choice. The row's text is not redrawn here but through
        // the manager's Changed event.
        care.ReminderMinutes = choices[(Array.IndexOf(choices, care.ReminderMinutes) + 1) % choices.Length];
    }

    private void NextTextSize()
    {
        if (care == null) return;
        var choices = CareManager.TextSizeChoices;
        care.TextSizePercent = choices[(Array.IndexOf(choices, care.TextSizePercent) + 1) % choices.Length];
    }

    private void Refresh()
    {
        if (care == null || !IsAlive) return;
        var choice = ChoiceAt(chosen);
        if (limitValue != null)
            limitValue.Text = choice is { } n ? UiText.Format("string_care_limit_tickets", n) : UiText.Get("string_care_limit_off");
        if (lessButton != null) lessButton.Interactable = chosen > 0;
        if (moreButton != null) moreButton.Interactable = chosen < CareManager.LimitChoices.Length;
        if (setLimitButton != null) setLimitButton.Interactable = !sending;
        // Passes UTC, since Describe compares this time directly with pendingFrom and converts
        // only for display.
        if (limitStatus != null) limitStatus.Text = Describe(care.Limit, host.Clock.GetUtcNow().UtcDateTime);
        if (reminderText != null)
            reminderText.Text = care.ReminderMinutes > 0
                ? UiText.Format("string_care_reminder_every", care.ReminderMinutes)
                : UiText.Get("string_care_reminder_off");
        if (textSizeText != null) textSizeText.Text = UiText.Format("string_care_text_size", care.TextSizePercent);
        if (colourText != null)
            colourText.Text = UiText.Get(care.ColourSafe ? "string_care_colour_on" : "string_care_colour_off");
    }

    /// <summary>The limit in force, what is left of it today and any waiting change, in the player's words.</summary>
    public static string Describe(SpendLimitInfo? info, DateTime now)
    {
        if (info is null) return UiText.Get("string_care_limit_unknown");
        var text = info.dailyLimit is { } limit
            ? UiText.Format("string_care_limit_in_force", limit, info.LeftAt(now) ?? 0)
            : UiText.Get("string_care_limit_none");
        // A change whose start has already passed is left out, even if the information still marks
        // it as pending. A pending change without a limit announces that the limit will be lifted,
        // so the null has its own text.
        if (info.pending && info.pendingFrom is { } from && from > now)
        {
            var local = UiText.ToLocal(from);
            text += "\n" + (info.pendingLimit is { } next
                ? UiText.Format("string_care_limit_pending", next, UiText.ShortDate(local), UiText.ShortTime(local))
                : UiText.Format("string_care_limit_pending_off", UiText.ShortDate(local), UiText.ShortTime(local)));
        }
        return text;
    }

    protected override void CleanUp()
    {
        // Without this the manager's event would keep a reference to the closed popup and go on
        // calling its Refresh.
        if (care != null) care.Changed -= Refresh;
        RemoveListeners(lessButton);
        RemoveListeners(moreButton);
        RemoveListeners(setLimitButton);
        RemoveListeners(reminderButton);
        RemoveListeners(colourButton);
        RemoveListeners(textSizeButton);
    }
}
