/*
 * Draws the main scene, three further screens and a pile of popups with a headless renderer, to
 * catch faults that appear during drawing. DrawAll runs frames and draws them after each change,
 * and the captured log is searched for errors at the end. The draws, shares and loaded mark are
 * put in the book before the scene is built, so the screens have content from their first frame.
 */
using Microsoft.Extensions.Logging;
using Zelq.Engine.Rendering;
using Zelq.Game.Core.Callbacks;
using Zelq.Game.Core.Model;
using Zelq.Game.Core.Timing;
using Zelq.Game.Tests.Online;
using Zelq.Game.Ui;
using Zelq.Game.Ui.Scene;

namespace Zelq.Game.Tests.Ui;

public class DrawingTests
{
    [Fact]
    public void Every_screen_and_popup_draws_without_a_fault()
    {
        var logs = new CapturingLoggerFactory();
        using var f = new UiFixture(withSave: true, logs: logs);
        f.Book.currentEventsInternal.Add(f.Event("d", LotteryType.Daily, -60, 600, 900));
        f.Book.currentEventsInternal.Add(f.Event("w", LotteryType.Weekly, -60, 86400, 90000));
        // The four shares add up to 1, so the whole prize is given out.
        f.Book.winnersSharesConfig.AddRange([0.8f, 0.11f, 0.06f, 0.03f]);
        f.MarkLoaded();
        MainSceneBuilder.Build(f.Host);
        var renderer = new HeadlessRenderer();

        void DrawAll()
        {
            for (int i = 0; i < 40; i++)
            {
                f.T.Frame();
                f.Host.Draw(renderer);
                // Checked after each frame, so an imbalance is caught in the frame that causes it.
                Assert.True(renderer.IsBalanced);
            }
        }

        DrawAll();
        foreach (var screen in new[] { LotteryScreenType.Tickets, LotteryScreenType.Lottery, LotteryScreenType.Winners })
        {
            GlobalCallbacks.RequestScreenChangeDlg.NotifyAction(screen);
            DrawAll();
        }
        // None of these is closed before the next opens, so they are drawn as one stack.
        f.Popups.ShowSettings();
        f.Popups.ShowOptions();
        f.Popups.ShowLanguageSelectPopup();
        f.Popups.ShowGenericPopup("", "Question?", null);
        f.Popups.ShowMonthPopup(new MonthHolder(), null);
        f.Popups.ShowAdPlaceholder(null, null);
        f.Popups.ShowPreVideoPopup("Video?", null, null);
        // Two minutes outlast the forty frames, so the timer is still running while it is drawn.
        f.Popups.ShowWaitTimerPopup(TimerUtility.CurrentTime.AddMinutes(2));
        f.OnTop.ShowWarningPopup("Careful", null);
        f.OnTop.ShowBlockingPopup("Wait");
        DrawAll();

        Assert.DoesNotContain(logs.Lines, l => l.Level >= LogLevel.Error);
        // Guards against passing with an empty screen, which would log no errors either.
        Assert.True(renderer.DrawCalls > 1000);
    }

    private sealed class MonthHolder : IMonthSelectable
    {
        public int monthStartingWith1 { get; set; }
    }
}
