/*
 * Follows one daily limit from being set, through the server's refusal of a second ticket, to a
 * raise that has to wait. Answers arrive while the game runs, so a step starts a task or routine
 * and RunUntil then advances the game until the result shows. The steps build on each other: the
 * offers pay for the tickets, the limit is in force before the first one, and the count used up
 * there still stands after the raise.
 */
using Zelq.Engine;
using Zelq.Game.Care;
using Zelq.Game.Economy;
using Zelq.Game.Online.Wire;
using Zelq.Game.Tests.Core;

namespace Zelq.Game.Tests.Care;

/// <summary>The daily limit from the game's side, against the real server on the shared fake clock.</summary>
public class DailyLimitTests
{
    [Fact]
    public void The_game_sets_the_limit_on_the_server_mirrors_it_in_the_save_and_the_server_refuses_past_it()
    {
        using var game = new LotteryGame();
        var care = game.Host.PersistentRoot.Find("Managers")!.AddComponent<CareManager>();
        var lm = game.Lottery;
        game.StartUp();
        Assert.True(game.RunUntil(() => care.Limit != null), game.Report());
        // Without a limit LeftToday is null, not 0, which would mean that none are left.
        Assert.Null(care.LeftToday);

        game.CompleteOffer("t-1");
        game.CompleteOffer("t-2");
        // 500 coins cover two tickets at 250, so the later refusal cannot be for lack of coins.
        Assert.True(game.RunUntil(() => lm.coins == 500, 40));

        bool? done = null;
        // The result comes out through done, so RunUntil can keep the game going meanwhile. If the
        // task fails, t.Result throws inside the continuation, done stays null and the next check
        // fails.
        _ = care.SetLimitAsync(1).ContinueWith(t => done = t.Result, TaskScheduler.Default);
        Assert.True(game.RunUntil(() => done != null));
        Assert.True(done);
        Assert.Equal((1, 1), (care.Limit!.dailyLimit, care.LeftToday));
        Assert.Equal(1, SaveManager.instance!.saveObject!.ps.care!.spendLimit!.dailyLimit);

        var answers = new List<StatusResponse>();
        var first = lm.StartRoutine(lm.SubmitTicket([1, 2, 3, 4, 5, 6], answers.Add));
        Assert.True(game.RunUntil(() => first.IsDone, 20));
        Assert.Equal(200, answers[^1].code);
        var second = lm.StartRoutine(lm.SubmitTicket([7, 8, 9, 10, 11, 12], answers.Add));
        Assert.True(game.RunUntil(() => second.IsDone, 20));
        Assert.Equal((409, "You have reached your daily limit of 1 tickets. It resets at 00:00."), (answers[^1].code, answers[^1].message));
        // Only the accepted ticket was paid for.
        Assert.Equal(250, lm.coins);

        care.RefreshLimit();
        Assert.True(game.RunUntil(() => care.LeftToday == 0));
        // A raise waits its day: the screen says when, and today's count stands.
        done = null;
        _ = care.SetLimitAsync(3).ContinueWith(t => done = t.Result, TaskScheduler.Default);
        Assert.True(game.RunUntil(() => done == true));
        var limit = care.Limit!;
        // The limit in force is still 1 and 3 is only pending, so the raise frees no ticket today.
        Assert.Equal((1, true, 3, 0), (limit.dailyLimit, limit.pending, limit.pendingLimit, care.LeftToday));
        // The change is due 24 hours on by the fake clock; the tolerance covers the game time that
        // passed while waiting.
        Assert.Equal(game.Test.Clock.GetUtcNow().UtcDateTime.AddHours(24), limit.pendingFrom!.Value, TimeSpan.FromSeconds(2));
        var shown = CareSettingsPopup.Describe(limit, game.Test.Clock.GetUtcNow().UtcDateTime);
        Assert.StartsWith("Your limit: 1 tickets a day, 0 left today.\nChanges to 3 tickets on ", shown);
    }
}
