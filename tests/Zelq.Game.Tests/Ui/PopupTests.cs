/*
 * Opens popups through the fixture's two managers, f.Popups for ordinary ones and f.OnTop for the
 * blocking one, and checks how each can be left and what it runs on the way. The tests step the
 * clock because popups open and close with an animation: a popup counts as gone, destroyed or
 * hidden, only some time after the tap. Most of the waits are therefore part of what is tested, in
 * particular the short time during which a yes or no popup ignores answers. GlobalCallbackProbe
 * adds the opened and closed notices to the same log as the popup's actions, so that their order
 * can be compared.
 */
using System.Numerics;
using Zelq.Engine.Input;
using Zelq.Engine.UI;
using Zelq.Game.Localization;
using Zelq.Game.Sound;
using Zelq.Game.Ui;
using Zelq.Game.Ui.Settings;

namespace Zelq.Game.Tests.Ui;

public class PopupTests
{
    /// <summary>
    /// The least a screen must offer to the month popup: a place for the chosen month, counted from
    /// 1 for January.
    /// </summary>
    private sealed class PastDraws : IMonthSelectable
    {
        public int monthStartingWith1 { get; set; }
    }

    /// <summary>
    /// A point that has to lie outside the popup's panel, so that a tap there lands on the area
    /// around it.
    /// </summary>
    private static readonly Vector2 Backdrop = new(60, 60);

    [Theory]
    [InlineData("ok")]
    [InlineData("close")]
    [InlineData("backdrop")]
    [InlineData("escape")]
    [InlineData("enter")]
    public void A_simple_popup_runs_its_action_once_and_then_closes_whichever_way_it_is_left(string way)
    {
        using var f = new UiFixture();
        var log = new List<string>();
        // Must come before the popup is shown, or the "opened" entry would be missing from the
        // log.
        GlobalCallbackProbe.Watch(log);
        var popup = f.Popups.ShowSimplePopup("Hello", () => log.Add("ok action"));
        Assert.Equal("Hello", popup.description!.Text);
        Assert.Contains(popup, f.Popups.activePopups);
        Assert.Equal(SoundType.PopupPanel, Assert.Single(f.Sounds.played));
        // Lets the opening animation finish, so that the panel is at full size before it is
        // tapped.
        f.T.Step(0.4);
        Assert.Equal(1f, popup.mainPanel!.Scale.X, 3);

        // Two of the ways are used twice in a row: the second tap or key press arrives while the
        // popup is closing and must not run the action again.
        switch (way)
        {
            case "ok": f.Tap(popup.okAction!); f.Tap(popup.okAction!); break;
            case "close": f.Tap(popup.closeButton!); break;
            case "backdrop": f.TapAt(Backdrop); break;
            case "escape": f.Key(Key.Escape); f.Key(Key.Escape); break;
            case "enter": f.Key(Key.Enter); break;
        }
        f.T.Step(0.3);

        // The full list fixes the order as well: the action runs before the closed notice, even
        // when the popup is dismissed by its close button, the backdrop or Escape.
        Assert.Equal(["opened", "ok action", "closed"], log);
        Assert.True(popup.node.IsDestroyed);
        Assert.Equal(0f, popup.mainPanel.Scale.X, 3);
        Assert.Empty(f.Popups.activePopups);
    }

    [Fact]
    public void Yes_and_no_wait_until_the_popup_has_settled_and_no_is_also_the_dismiss_action()
    {
        using var f = new UiFixture();
        var log = new List<string>();
        var popup = f.Popups.ShowGenericPopup("Ignored title", "Sure?", () => log.Add("yes"), () => log.Add("no"), "Go!");
        Assert.Equal("Go!", popup.yesText!.Text);

        // Both answers are tapped while the popup is still settling. Tapping takes some time
        // itself, which is why the waits here add up to less than the time since opening.
        f.T.Step(0.2);
        f.Tap(popup.yesAction!);
        f.Tap(popup.noAction!);
        f.T.Step(0.45);
        f.Tap(popup.yesAction!); // about 0.75 s after opening: still too early
        Assert.Empty(log);
        Assert.True(popup.IsOpen);

        f.T.Step(0.1);
        f.Tap(popup.yesAction!);
        f.T.Step(0.3);
        // A single entry shows that the early taps were dropped and not kept for later.
        Assert.Equal(["yes"], log);
        Assert.True(popup.node.IsDestroyed);

        var second = f.Popups.ShowGenericPopup("", "Again?", () => log.Add("yes"), () => log.Add("no"));
        f.T.Step(1);
        f.Tap(second.closeButton!);
        // Checked without stepping the clock: the action runs on the tap, not at the end of the
        // closing animation.
        Assert.Equal(["yes", "no"], log);
    }

    [Fact]
    public void The_blocking_popup_is_shared_covers_the_others_and_only_its_own_close_removes_it()
    {
        using var f = new UiFixture();
        var ordinary = f.Popups.ShowSimplePopup("Below", null);
        var first = f.OnTop.ShowBlockingPopup("Please wait");
        var second = f.OnTop.ShowBlockingPopup("Something else");
        // The second request gets the popup that is already open, and its text is discarded in
        // favour of the first one.
        Assert.Same(first, second);
        Assert.Equal("Please wait", first.description!.Text);
        f.T.Step(0.5);

        // Taps land on the blocking popup's backdrop, never on the ordinary popup below it.
        Assert.Same(first.overlay, f.Host.RaycastAll(ordinary.okAction!.CanvasRect.Center));
        f.Key(Key.Escape);
        // This closes what f.Popups manages. The blocking popup belongs to the other manager and
        // has to survive both this and Escape.
        f.Popups.CloseActivePopups();
        f.T.Step(0.5);
        Assert.True(first.IsOpen);
        Assert.True(ordinary.node.IsDestroyed);

        f.OnTop.CloseBlockingPopup();
        // A repeated close, made while the first one is still under way, must do no harm.
        f.OnTop.CloseBlockingPopup();
        f.T.Step(0.5);
        Assert.True(first.node.IsDestroyed);
        Assert.Null(f.OnTop.blockingPopupScriptRef);

        // Once the reference is cleared a new popup is made, this time with the new text.
        var fresh = f.OnTop.ShowBlockingPopup("Again");
        Assert.NotSame(first, fresh);
        Assert.Equal("Again", fresh.description!.Text);
    }

    [Fact]
    public void Escape_closes_the_newest_popup_first()
    {
        using var f = new UiFixture();
        var older = f.Popups.ShowSimplePopup("First", null);
        var newer = f.Popups.ShowSimplePopup("Second", null);
        f.T.Step(0.5);
        f.Key(Key.Escape);
        f.T.Step(0.3);
        Assert.True(newer.node.IsDestroyed);
        Assert.True(older.IsOpen);
        // Closing the newer popup makes the older one the top again, so another Escape would go to
        // it.
        Assert.Same(older, f.Popups.TopOpenPopup());
    }

    [Fact]
    public void In_may_the_months_after_may_stand_for_last_year_and_every_month_can_be_chosen()
    {
        using var f = new UiFixture(new DateTimeOffset(2026, 5, 14, 12, 0, 0, TimeSpan.Zero));
        var screen = new PastDraws();
        int selected = 0;
        var popup = f.Popups.ShowMonthPopup(screen, () => selected++);
        Assert.Equal(12, popup.monthButtons.Count);
        Assert.All(popup.monthButtons, b => Assert.True(b.Interactable));
        // Buttons are indexed from 0, so 5 is June, the first month after May, and 4 is May
        // itself.
        Assert.Equal(MonthPopupBehaviour.LastYearImage, popup.monthButtons[5].Color);
        Assert.NotEqual(MonthPopupBehaviour.LastYearImage, popup.monthButtons[4].Color);
        Assert.Equal(UiFixture.Text("string_month_june"), ((TextView)popup.monthButtons[5].Find("Label")!).Text);
        var may = new DateTime(2026, 5, 14);
        // A month later than the current one belongs to the previous year: 6 is greater than 5, so
        // June gives 2025, while May itself still gives 2026.
        Assert.Equal((2026, 2026, 2025, 2025), (MonthPopupBehaviour.YearOf(1, may), MonthPopupBehaviour.YearOf(5, may),
            MonthPopupBehaviour.YearOf(6, may), MonthPopupBehaviour.YearOf(12, may)));

        f.T.Step(0.5);
        // Index 11 is December, which the screen receives as month 12; the callback runs once.
        f.Tap(popup.monthButtons[11]);
        f.T.Step(0.3);
        Assert.Equal((1, 12), (selected, screen.monthStartingWith1));
        Assert.True(popup.node.IsDestroyed);
    }

    [Fact]
    public void The_language_popup_is_made_once_is_only_hidden_and_closes_when_the_language_changes()
    {
        using var f = new UiFixture();
        var popup = f.Popups.ShowLanguageSelectPopup();
        f.T.Step(0.5);
        Assert.Same(popup, f.Popups.ShowLanguageSelectPopup());
        f.Tap(popup.closeButton!);
        f.T.Step(0.3);
        Assert.False(popup.node.IsDestroyed);
        // Hidden and not destroyed, which is what allows the next call to return the same
        // instance.
        Assert.False(popup.node.activeSelf);

        Assert.Same(popup, f.Popups.ShowLanguageSelectPopup());
        f.T.Step(0.5);
        // Changing the language closes the popup without a tap on its close button.
        f.Tap(popup.node.FindDeep("Deutsch")!.GetComponent<ButtonView>()!);
        f.T.Step(0.3);
        Assert.Equal(LocalizationManager.German, LocalizationManager.instance!.currentLanguage);
        Assert.False(popup.node.activeSelf);
        Assert.Empty(f.Popups.activePopups);
    }

    [Fact]
    public void Waiting_for_the_next_video_counts_down_and_closes_itself()
    {
        using var f = new UiFixture();
        var popup = f.Popups.ShowWaitTimerPopup(Zelq.Game.Core.Timing.TimerUtility.CurrentTime.AddSeconds(65));
        Assert.Equal("Please wait <color=yellow>1m 5s</color> to get another pack.", popup.description!.Text);
        // Ten of the 65 seconds pass, leaving 55; the 60 after that run past the end, and no tap
        // is needed.
        f.T.Step(10, 0.1);
        Assert.Contains("55s", popup.description.Text);
        f.T.Step(60, 0.1);
        Assert.True(popup.node.IsDestroyed);
    }
}

/// <summary>Writes the popup notices into a log, next to what the popups' own actions write.</summary>
internal static class GlobalCallbackProbe
{
    /// <summary>
    /// Callers register this before opening a popup. Which popup a notice concerns is ignored, so
    /// the log suits tests with one popup at a time.
    /// </summary>
    public static void Watch(List<string> log)
    {
        Zelq.Game.Core.Callbacks.GlobalCallbacks.PopupOpened.Register(_ => log.Add("opened"));
        Zelq.Game.Core.Callbacks.GlobalCallbacks.PopupClosed.Register(_ => log.Add("closed"));
    }
}
