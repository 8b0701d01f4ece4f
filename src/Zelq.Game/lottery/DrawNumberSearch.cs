using System.Collections;
using System.Globalization;
using Zelq.Engine;
using Zelq.Engine.Routines;
using Zelq.Engine.UI;
using Zelq.Game.Core.Model;
using Zelq.Game.Online;
using Zelq.Game.Ui;

namespace Zelq.Game.Lottery;

/// <summary>
/// "When did 17 last come out?": asks the server for the last year's draws that held a number and lists
/// them in the past-draws list, newest first, a page at a time. Choosing a month shows that month again.
/// </summary>
public sealed class DrawNumberSearch : Component
{
    public const int PageSize = 20;

    public InputFieldView? numberField;
    public ButtonView? findButton;
    public ButtonView? moreButton;
    public TextView? answer;
    public LoadLastWinningTickets? pastDraws;
    public Func<PlayerToolsClient?> client = () => PlayerToolsClient.Current;

    public int number;
    public int page;
    public readonly List<LotteryEvent> found = new();
    public int total;

    private Routine? searching;
    private bool wired;

    protected override void OnEnable()
    {
        if (!wired)
        {
            wired = true;
            if (findButton != null) findButton.Clicked += Find;
            if (moreButton != null) moreButton.Clicked += More;
            if (numberField != null) numberField.EndEdit += text => { if (text.Trim().Length > 0) Find(); };
            if (pastDraws != null) pastDraws.monthChosen += Reset;
        }
        Reset();
    }

    /// <summary>Back to the month's list: no answer, no more button.</summary>
    public void Reset()
    {
        StopRoutine(searching);
        searching = null;
        number = 0;
        found.Clear();
        total = 0;
        if (answer != null) answer.Text = UiText.Get("string_search_hint");
        moreButton?.SetActive(false);
        if (pastDraws != null) pastDraws.showingSearch = false;
    }

    /// <summary>The find button (or Enter in the field): searches the number typed, or says what it wants.</summary>
    public void Find()
    {
        var text = numberField?.Text.Trim() ?? "";
        if (!int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out var n) || n < 1 || n > PickupNumbersPopup.highestNr)
        {
            if (answer != null) answer.Text = UiText.Format("string_search_bad_number", PickupNumbersPopup.highestNr);
            return;
        }
        number = n;
        page = 0;
        found.Clear();
        StopRoutine(searching);
        searching = StartRoutine(Search());
    }

    public void More()
    {
        if (number == 0 || found.Count >= total) return;
        page++;
        StopRoutine(searching);
        searching = StartRoutine(Search());
    }

    private IEnumerator Search()
    {
        if (answer != null) answer.Text = UiText.Get("string_connecting");
        if (client() is not { } tools)
        {
            if (answer != null) answer.Text = UiText.Get("string_tools_unreachable");
            yield break;
        }
        var read = tools.SearchDrawsAsync(number, page, PageSize);
        yield return new WaitForTask(read);
        var result = read.IsCompletedSuccessfully ? read.Result : null;
        searching = null;
        if (result == null)
        {
            if (answer != null) answer.Text = UiText.Get("string_tools_unreachable");
            yield break;
        }
        total = result.total;
        foreach (var d in result.items)
            found.Add(new LotteryEvent
            {
                id = d.eventId,
                type = d.type.Contains("weekly", StringComparison.OrdinalIgnoreCase) ? LotteryType.Weekly : LotteryType.Daily,
                eventStartTime = DateTime.SpecifyKind(d.eventStartTime, DateTimeKind.Utc),
                winningNumbers = d.winningNumbers,
            });
        if (answer != null) answer.Text = Answer();
        moreButton?.SetActive(found.Count < total);
        if (pastDraws != null)
        {
            pastDraws.showingSearch = true;
            pastDraws.ShowDraws(found.ToList());
        }
    }

    /// <summary>When the number last came out and how often in the year, or that it did not.</summary>
    public string Answer()
    {
        if (found.Count == 0) return UiText.Format("string_search_never", number);
        var last = UiText.ToLocal(found[0].eventStartTime);
        return UiText.Format("string_search_last", number, UiText.ShortDate(last) + " " + UiText.ShortTime(last), total);
    }
}
