/*
 * Shows the verification of one draw from start to result. Open collects the player's tickets, the
 * recorded commitment and the shown numbers, and Show starts DrawVerification.RunAsync on a pool
 * thread. While that runs, Update reads two shared counters to draw the progress bar. Finish waits
 * for the task, hides the bar and fills the summary and the rows. CleanUp cancels the work and
 * OnDestroy disposes the cancellation source.
 */
using System.Globalization;
using Zelq.Engine.Rendering;
using Zelq.Engine.Routines;
using Zelq.Engine.UI;
using Zelq.Game.Core;
using Zelq.Game.Core.Book;
using Zelq.Game.Core.Configuration;
using Zelq.Game.Core.Model;
using Zelq.Game.Online.Transport;
using Zelq.Game.Ui;
using Zelq.Game.Ui.Look;

namespace Zelq.Game.Fairness;

/// <summary>
/// "Verify this draw": loads the draw's record and whole ticket list and checks them off the main
/// thread, with a bar while the list loads, then shows each check as a tick or a cross with what it means.
/// </summary>
public sealed class VerifyDrawPopup : BasePopup
{
    public TextView? summary;
    public ImageView? progressTrack;
    public ImageView? progressFill;
    public TextView? progressText;
    public readonly List<(IconView Mark, TextView Name, TextView Explanation, RectView Row)> rows = [];
    public ButtonView? done;

    /// <summary>
    /// Written by the checking task and read in Update, hence the Interlocked access on both sides.
    /// </summary>
    private long loaded;
    private long total;
    private Task<DrawVerification>? running;
    private CancellationTokenSource? cancel;

    public override ButtonView? ConfirmButton => done;
    public override ButtonView? CancelButton => done;

    /// <summary>The outcome once the checks have run; null while they run or when the record could not be had.</summary>
    public DrawVerification? Outcome { get; private set; }

    /// <summary>Opens the view for <paramref name="e"/> on the popup layer and starts checking it for the player's own tickets.</summary>
    public static VerifyDrawPopup? Open(LotteryEvent? e)
    {
        if (e?.id is not { } eventId || PopupFactory.instance?.canvas is not { } canvas) return null;
        var popup = VerifyDrawPopupBuilder.Build();
        canvas.AddChild(popup.node);
        // Only ids made purely of digits that fit a long are kept; other tickets are left out of
        // the check. Numbers are sorted to match the public list.
        var own = LotteryManager.instance?.GetTicketsForEvent(eventId)
            .Select(t => long.TryParse(t.id, NumberStyles.None, CultureInfo.InvariantCulture, out var id) ? new FairTicket { id = id, numbers = t.numbers.Order().ToArray() } : null)
            .OfType<FairTicket>().ToList() ?? [];
        // SpecifyKind labels the stored start time as UTC without shifting it; an unspecified kind
        // would be read as local time and move the opening of sales.
        popup.Show(canvas, eventId, own, CommitmentLog.Find(eventId), new DateTimeOffset(DateTime.SpecifyKind(e.registrationStartTime, DateTimeKind.Utc)), e.winningNumbers);
        return popup;
    }

    public void Show(CanvasView canvas, string eventId, IReadOnlyList<FairTicket> own, KnownCommitment? known, DateTimeOffset? salesOpened, int[]? shown)
    {
        AddActionThenClose(done, null);
        Initialize(canvas, null, false);
        SetSummary("string_verify_checking", "Checking…", Theme.TextSoft);
        // Rows stay hidden until Finish has a result for them, so an early exit there shows the
        // summary alone.
        foreach (var row in rows) row.Row.SetActive(false);
        cancel = new CancellationTokenSource();
        var client = new FairDrawClient(BackendTransport.ForHost(host.Clock), BackendUrls.BaseUrl);
        var beaconUrl = GameSettings.Current["Draws:BeaconUrl"];
        // The token is copied out first because reading it from a disposed source throws, and the
        // popup may be destroyed while the task runs.
        var token = cancel.Token;
        // A big draw's list is hundreds of pages and a million hashes: none of that on the frame loop.
        running = Task.Run(() => DrawVerification.RunAsync(client, eventId, own, known, salesOpened, shown, beaconUrl,
            (n, of) => { Interlocked.Exchange(ref loaded, n); Interlocked.Exchange(ref total, of); }, token), token);
        StartRoutine(Finish(running));
    }

    protected override void Update()
    {
        // Stopping once the task has completed keeps Update from showing the bar again after
        // Finish has hidden it.
        if (running is null || running.IsCompleted || progressFill is null) return;
        var of = Interlocked.Read(ref total);
        var n = Interlocked.Read(ref loaded);
        // A list that fits one page gets no bar. The same test keeps the division below away from
        // zero: 10000 of 25000 tickets gives a fill of 0.4.
        var visible = of > FairDrawClient.PageSize;
        progressTrack?.SetActive(visible);
        progressText?.SetActive(visible);
        if (!visible) return;
        progressFill.FillAmount = Math.Clamp(n / (float)of, 0f, 1f);
        if (progressText != null)
            progressText.Text = string.Format(CultureInfo.InvariantCulture, GameTexts.Get("string_verify_loading", "Loading the tickets of this draw… {0} of {1}"), n, of);
    }

    private System.Collections.IEnumerator Finish(Task<DrawVerification> task)
    {
        yield return new WaitForTask(task);
        progressTrack?.SetActive(false);
        progressText?.SetActive(false);
        if (!task.IsCompletedSuccessfully)
        {
            // Cancellation comes from closing the popup, so there is no error to report. Any other
            // exception from the task ends in the message below.
            if (task.IsCanceled) yield break;
            SetSummary("string_verify_unreachable", "The draw record could not be loaded. Check your connection and try again.", Theme.Danger);
            yield break;
        }
        Outcome = task.Result;
        // These three statuses carry no results, so each one ends the routine with its own
        // summary; only Verified and Failed go on to the rows.
        switch (Outcome.Status)
        {
            case DrawVerificationStatus.NotVerifiable:
                SetSummary("string_verify_before_feature", "This draw was made before draws could be verified.", Theme.TextSoft);
                yield break;
            case DrawVerificationStatus.NotDrawn:
                SetSummary("string_verify_not_drawn", "This draw has not been made yet.", Theme.TextSoft);
                yield break;
            case DrawVerificationStatus.UnknownEvent:
                SetSummary("string_verify_unknown_event", "The server does not know this draw.", Theme.Danger);
                yield break;
        }
        var verified = Outcome.Status == DrawVerificationStatus.Verified;
        SetSummary(verified ? "string_verify_all_hold" : "string_verify_some_fail",
            verified ? "Every check holds: this draw was fair." : "Some checks do not hold. This draw cannot be trusted.", verified ? Theme.Money : Theme.Danger);
        // Results are paired with rows by position, up to the shorter of the two lists, so the
        // order of DrawVerifier.Check decides which row shows which check.
        for (var i = 0; i < rows.Count && i < Outcome.Results.Count; i++)
        {
            var result = Outcome.Results[i];
            var (mark, name, explanation, row) = rows[i];
            row.SetActive(true);
            mark.Painter = result.Holds ? Icons.Check : Icons.Cross;
            name.Text = CheckName(result.Check);
            explanation.Text = result.Explain(GameTexts.Get);
        }
    }

    public static string CheckName(DrawCheck check) => check switch
    {
        DrawCheck.Commitment => GameTexts.Get("string_verify_check_commitment", "Secret fixed in advance"),
        DrawCheck.Tickets => GameTexts.Get("string_verify_check_tickets", "Tickets fixed at the close"),
        DrawCheck.Numbers => GameTexts.Get("string_verify_check_numbers", "Numbers follow from the secret"),
        DrawCheck.Tiers => GameTexts.Get("string_verify_check_tiers", "Prizes follow from the tickets"),
        _ => GameTexts.Get("string_verify_check_beacon", "Public randomness"),
    };

    private void SetSummary(string key, string english, Color color)
    {
        // Without a summary view the text is dropped and the checks run on regardless.
        if (summary == null) return;
        summary.Text = GameTexts.Get(key, english);
        summary.Color = color;
    }

    protected override void CleanUp()
    {
        RemoveListeners(done);
        // The task notices this at its next request, because FairDrawClient tests the token around
        // each one; checks already computing run to their end.
        cancel?.Cancel();
    }

    protected override void OnDestroy() => cancel?.Dispose();
}
