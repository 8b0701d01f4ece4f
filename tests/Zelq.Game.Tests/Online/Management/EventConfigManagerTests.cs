/*
 * Drives the event configuration screen as a user would, by typing, tapping and answering popups,
 * while a real in-process server answers its calls. The fixture seeds a daily and a weekly
 * configuration and records the traffic. An action usually goes through three steps: Answer
 * presses a button of the question, Settle waits until the action has ended, and Messages reads
 * the popups it left. Those popups stay open until CloseMessages, so a test that checks several
 * actions closes them in between.
 */
using System.Text.Json.Nodes;
using Zelq.Engine.Input;
using Zelq.Engine.UI;
using Zelq.Game.Core.Configuration;
using Zelq.Game.Core.Model;
using Zelq.Game.Online.Management;
using Zelq.Game.Online.Wire;
using Zelq.Game.Ui.Devtools;

namespace Zelq.Game.Tests.Online.Management;

public class EventConfigManagerTests
{
    /// <summary>Types <paramref name="text"/> into the input in place of what it holds, and ends the edit with Enter.</summary>
    private static void Type(ManagementFixture f, EventConfigManager screen, WhichInput which, string text)
    {
        var field = screen.inputFields[which];
        field.Focus();
        // Cleared first, because injected text is typed into the field and does not replace what
        // it holds.
        field.Text = "";
        f.Ui.Host.Input.Inject(new InjectedInput.Text(text));
        // The injected text needs a frame to arrive before Enter ends the edit.
        f.Ui.T.Frame();
        f.Ui.Key(Key.Enter);
        // A field that kept the focus would still be in its edit, and the value might not have
        // been taken over yet.
        Assert.False(field.IsFocused);
    }

    private static string Shown(EventConfigManager screen, WhichInput which) => screen.inputFields[which].Text;

    /// <summary>
    /// Deletes both seeded configurations through a client of its own. It has to run before
    /// OpenScreen, which reads the list; a deletion that fails stops the test here.
    /// </summary>
    private static void RemoveSeededConfigs(ManagementFixture f)
    {
        var sdk = new ManagementOnlineSdk();
        foreach (var type in new[] { LotteryEvent.DailyTypeKey, LotteryEvent.WeeklyTypeKey })
            Assert.Null(f.Await(() => sdk.DeleteEventConfigAsync(new DeleteConfigRequest { appId = ManagementFixture.AppId, type = type })).error);
    }

    /// <summary>
    /// After a successful creation the screen reads the list again, so the creation is not the last
    /// request; filtering by POST finds it.
    /// </summary>
    private static JsonNode LastPost(ManagementFixture f) =>
        JsonNode.Parse(f.Traffic.Requests.Last(r => r.Method == HttpMethod.Post).Body)!;

    [Fact]
    public void The_list_shows_each_configuration_and_each_type_fills_its_own_inputs()
    {
        using var f = new ManagementFixture();
        var screen = f.OpenScreen();

        Assert.Equal(2, screen.rows.Count);
        // Looked up by type, so the test does not depend on the order of the rows.
        var daily = screen.rows.Single(r => r.config!.type == LotteryEvent.DailyTypeKey);
        Assert.Equal(["zelqDailyLottery price: 250<sprite index=1/>", "Schedule: */10 * * * *",
            "Running: 1/1/2020 12:00 AM UTC\nto 1/1/2100 12:00 AM UTC", "Registration: 10m to 1m before event end"],
            [daily.typeAndPrice!.Text, daily.schedule!.Text, daily.running!.Text, daily.registration!.Text]);
        Assert.False(screen.listNotice!.activeSelf);

        Assert.Equal(EventConfigManager.Daily, screen.eventType);
        // The inputs hold the same values as the row, taken apart: the start date fills three
        // fields, and the shift 10m appears as a bare 10, since the field counts in minutes.
        Assert.Equal(["250", "1", "1", "2020", "10", "1", "*/10 * * * *", "2", "100000000", "Daily draw"],
            new[] { WhichInput.price, WhichInput.startDay, WhichInput.startMonth, WhichInput.startYear, WhichInput.shiftStart, WhichInput.shiftEnd,
                WhichInput.schedule, WhichInput.writeAheadCount, WhichInput.prizePool, WhichInput.name }.Select(w => Shown(screen, w)));

        // Typed values survive a look at the other type.
        Type(f, screen, WhichInput.price, "300");
        screen.inputFields[WhichInput.schedule].Text = "5 * * * *"; // still being edited when the type changes
        f.Ui.Tap(screen.typeButtons[EventConfigManager.Weekly]);
        Assert.Equal(EventConfigManager.Weekly, screen.eventType);
        // These come from the weekly configuration; the edits made to the daily inputs must not
        // leak into them.
        Assert.Equal(("250", "60", "0 * * * *", "500000000", "Weekly draw"), (Shown(screen, WhichInput.price), Shown(screen, WhichInput.shiftStart),
            Shown(screen, WhichInput.schedule), Shown(screen, WhichInput.prizePool), Shown(screen, WhichInput.name)));
        f.Ui.Tap(screen.typeButtons[EventConfigManager.Daily]);
        // Both edits are back, the unfinished one included, and the untouched shift is 10 again
        // after showing the weekly 60, so the whole set of inputs is kept per type.
        Assert.Equal(("300", "5 * * * *", "10"), (Shown(screen, WhichInput.price), Shown(screen, WhichInput.schedule), Shown(screen, WhichInput.shiftStart)));

        // The key the screen talks with is nowhere on it.
        var key = GameSettings.Current["Keys:ManagementApiKey"];
        // Looks through every text under the scene root, input fields or labels alike, and not
        // only the ones this test knows.
        Assert.DoesNotContain(f.Ui.Host.SceneRoot.Descendants().OfType<ITextContent>(), t => t.Text.Contains(key));
    }

    [Fact]
    public void A_type_without_week_in_its_name_fills_the_daily_inputs()
    {
        using var f = new ManagementFixture();
        RemoveSeededConfigs(f);
        var monthly = new CreateConfigRequest
        {
            appId = ManagementFixture.AppId, type = "zelqMonthlyLottery", extra = new EventConfigExtra { ticketPrice = 900 },
            registrationRange = new EventRegistration { startTimeShift = "30m", endTimeShift = "2m" },
            schedule = new EventSchedule { cron = "0 12 1 * *", cronRangeStart = "2027-02-01T00:00:00Z", cronRangeEnd = "2028-03-04T00:00:00Z" },
        };
        // Stored before the screen opens, so that its first list holds this configuration alone.
        Assert.Null(f.Await(() => new ManagementOnlineSdk().ChangeEventConfigAsync(monthly)).error);

        var screen = f.OpenScreen();

        // The units and leading zeros are dropped: 30m shows as 30, and 2027-02-01 as day 1, month
        // 2, year 2027.
        Assert.Equal(("900", "30", "2"), (Shown(screen, WhichInput.price), Shown(screen, WhichInput.shiftStart), Shown(screen, WhichInput.shiftEnd)));
        Assert.Equal(("1", "2", "2027", "4", "3", "2028"), (Shown(screen, WhichInput.startDay), Shown(screen, WhichInput.startMonth),
            Shown(screen, WhichInput.startYear), Shown(screen, WhichInput.endDay), Shown(screen, WhichInput.endMonth), Shown(screen, WhichInput.endYear)));
        // Nothing was cached for weekly, which shows that the unknown type was counted as daily
        // only.
        Assert.False(screen.cachedInputs.ContainsKey(EventConfigManager.Weekly));
    }

    [Fact]
    public void Creating_from_the_default_inputs_sends_the_types_defaults_and_says_so()
    {
        using var f = new ManagementFixture();
        RemoveSeededConfigs(f);
        var screen = f.OpenScreen();
        Assert.Empty(screen.rows);
        Assert.Equal("This application has no event configurations yet.", screen.listNotice!.Text);

        screen.Create();
        // The question repeats the dates as month/day/year and the shifts in minutes, before
        // anything is sent.
        Assert.Equal("Create event config of type daily\nSchedule: 12/23/2026 to 12/23/2027\nRegistration: 4min before end, 1min before end.",
            f.Answer(yes: true));
        // The lock holds from the yes until the action has ended; Settle waits for its release.
        Assert.True(screen.IsLocked);
        f.Settle(screen);

        Assert.Equal(["Event was created successfully."], f.Messages());
        var sent = LastPost(f);
        var extra = sent["extra"]!;
        Assert.Equal(("com.zelq.lottery", "zelqDailyLottery"), (sent["appId"]!.GetValue<string>(), sent["type"]!.GetValue<string>()));
        // The client makes up the name from the type and one to five digits, so only its pattern
        // can be checked.
        Assert.Matches("^zelqDailyLottery[0-9]{1,5}$", extra["name"]!.GetValue<string>());
        Assert.Equal((250, 49, 6, 100_000_000), (extra["ticketPrice"]!.GetValue<int>(), extra["numberPoolSize"]!.GetValue<int>(),
            extra["userPickPoolSize"]!.GetValue<int>(), extra["prizePool"]!.GetValue<int>()));
        // The callback address follows the server the client is pointed at.
        Assert.Equal(f.Server.BaseUrl + "/api/setlotterywinners", extra["notifyUrl"]!.GetValue<string>());
        // The shares add up to 1 (0.8 + 0.11 + 0.06 + 0.03), listed from six hits down to three.
        // The text is compared, so the order counts.
        Assert.Equal("""[{"hitCategory":6,"share":0.8},{"hitCategory":5,"share":0.11},{"hitCategory":4,"share":0.06},{"hitCategory":3,"share":0.03}]""",
            extra["winShare"]!.ToJsonString());
        Assert.Equal("""{"startTimeShift":"4m","endTimeShift":"1m"}""", sent["registrationRange"]!.ToJsonString());
        // The minutes are 12 apart, also across the hour (50 to 2), so there is a draw every 12
        // minutes. The dates typed in parts go out as midnight UTC.
        Assert.Equal("""{"cron":"2,14,26,38,50 * * * *","writeAheadCount":3,"cronRangeStart":"2026-12-23T00:00:00.00Z","cronRangeEnd":"2027-12-23T00:00:00.00Z"}""",
            sent["schedule"]!.ToJsonString());
        // The row comes from the list read again after the creation, so the server did store the
        // configuration.
        Assert.Equal(LotteryEvent.DailyTypeKey, Assert.Single(screen.rows).config!.type);

        // The weekly one, from the same inputs with the automatic ones emptied and registration open 2000 minutes ahead.
        f.CloseMessages();
        f.Ui.Tap(screen.typeButtons[EventConfigManager.Weekly]);
        // Emptied, these three take the defaults of the chosen type: a pool of 500,000,000 and 2
        // events ahead, where daily had 100,000,000 and 3.
        foreach (var automatic in new[] { WhichInput.prizePool, WhichInput.writeAheadCount, WhichInput.name })
            Type(f, screen, automatic, "");
        // More than a day ahead, yet sent as 2000m and not converted to hours (33 h 20 min).
        Type(f, screen, WhichInput.shiftStart, "2000");
        screen.Create();
        Assert.Contains("of type weekly\n", f.Answer(yes: true));
        f.Settle(screen);
        Assert.Equal(["Event was created successfully."], f.Messages());
        sent = LastPost(f);
        Assert.Equal(("zelqWeeklyLottery", 500_000_000, 2, "2000m"), (sent["type"]!.GetValue<string>(), sent["extra"]!["prizePool"]!.GetValue<int>(),
            sent["schedule"]!["writeAheadCount"]!.GetValue<int>(), sent["registrationRange"]!["startTimeShift"]!.GetValue<string>()));
        Assert.StartsWith("zelqWeeklyLottery", sent["extra"]!["name"]!.GetValue<string>());
        Assert.Equal(2, screen.rows.Count);
    }

    [Fact]
    public void Bad_inputs_are_named_before_anything_is_sent()
    {
        using var f = new ManagementFixture();
        var screen = f.OpenScreen();
        // Taken after the screen has read its list, so that any later request shows up as a
        // difference.
        int sent = f.Traffic.Requests.Count;
        (WhichInput Input, string Text, string Message)[] cases =
        [
            (WhichInput.price, "", "Ticket price: please enter a whole number."),
            (WhichInput.shiftEnd, "-", "Closes (min before draw): please enter a whole number."),
            (WhichInput.startDay, "30", "Start day: there is no such date."), // with the start month set to February below
            (WhichInput.endMonth, "13", "End month: there is no such date."),
            (WhichInput.schedule, "  ", "Schedule (cron, UTC): please fill this in."),
            (WhichInput.winShare, "6:0.8, five:0.1", "Win shares (hits:share): write hits and share as in 6:0.8, 5:0.11."),
            (WhichInput.writeAheadCount, "-", "Events kept ahead: please enter a whole number."),
        ];
        // February stays set for all the cases. With the seeded day 1 it is a valid date, so it
        // only fails in the case that types day 30.
        Type(f, screen, WhichInput.startMonth, "2");
        foreach (var (input, text, message) in cases)
        {
            // The old value is put back after each case. Otherwise an earlier mistake would still
            // be there and could be reported instead of the one under test.
            var before = Shown(screen, input);
            Type(f, screen, input, text);
            screen.Create();
            f.Ui.T.Step(0.5);
            // The message appears without a question first: inputs are checked before the user is
            // asked to confirm.
            Assert.Equal([message], f.Messages());
            f.CloseMessages();
            Type(f, screen, input, before);
        }
        Assert.Equal(sent, f.Traffic.Requests.Count);
    }

    [Fact]
    public void The_backends_answers_to_create_delete_and_force_are_shown_in_words()
    {
        using var f = new ManagementFixture();
        var screen = f.OpenScreen();

        // The backend refuses a range that ends where it starts.
        Type(f, screen, WhichInput.endYear, Shown(screen, WhichInput.startYear));
        Type(f, screen, WhichInput.endMonth, Shown(screen, WhichInput.startMonth));
        Type(f, screen, WhichInput.endDay, Shown(screen, WhichInput.startDay));
        screen.Create();
        f.Answer(yes: true);
        f.Settle(screen);
        var refused = Assert.Single(f.Messages());
        Assert.StartsWith("Event creation failed. Details:\n400 Bad Request:\n", refused);
        Assert.Contains("cronRangeEnd must be later than cronRangeStart.", refused);
        Assert.Equal(2, screen.rows.Count);
        Assert.Equal("2020", Shown(screen, WhichInput.endYear)); // what was typed stays, to be put right
        f.CloseMessages();

        // No sends nothing.
        int sent = f.Traffic.Requests.Count;
        screen.Delete();
        Assert.Equal("Delete event config of type\ndaily?", f.Answer(yes: false));
        // Gives a request sent by mistake time to appear before the count is compared.
        f.Ui.T.Step(0.5);
        Assert.Equal(sent, f.Traffic.Requests.Count);

        screen.Delete();
        f.Answer(yes: true);
        f.Settle(screen);
        Assert.Equal(["Event was deleted successfully."], f.Messages());
        Assert.Equal(LotteryEvent.WeeklyTypeKey, Assert.Single(screen.rows).config!.type);
        f.CloseMessages();

        // The screen is still on daily, whose configuration has just been deleted, so the server
        // answers 404.
        screen.Delete();
        f.Answer(yes: true);
        f.Settle(screen);
        Assert.StartsWith("Event deletion failed. Details:\n404 Not Found:\n", Assert.Single(f.Messages()));
        f.CloseMessages();

        screen.Force();
        Assert.Equal("Force event generation?", f.Answer(yes: true));
        f.Settle(screen);
        Assert.Equal(["The scheduler ran: the events are generated."], f.Messages());
        // Second to last, because reading the list again follows the forced run; the next line
        // checks that last request.
        Assert.Equal("/management/v1/event/schedule", f.Traffic.Requests[^2].Uri.AbsolutePath);
        Assert.EndsWith("/management/v1/event/configuration/com.zelq.lottery", f.Traffic.Requests[^1].Uri.AbsolutePath);
    }

    [Fact]
    public void A_list_the_backend_refuses_leaves_the_screen_empty_with_the_reason()
    {
        using var f = new ManagementFixture();
        // Replaces the key the fixture handed over with one the server does not know. This has to
        // happen before the screen opens, since opening it already reads the list.
        GameSettings.Current.Set([new("Keys:ManagementApiKey", Guid.NewGuid().ToString())]);
        var screen = f.OpenScreen();

        Assert.Empty(screen.rows);
        Assert.StartsWith("The configurations could not be read. Details:\n401 Unauthorized:\n", screen.listNotice!.Text);
        Assert.True(screen.listNotice.activeSelf);
        // A failed read must release the lock too, or the action below could not start.
        Assert.False(screen.IsLocked);

        screen.Force();
        f.Answer(yes: true);
        f.Settle(screen);
        // The same refusal reaches a popup when an action causes it, whereas the failed list shows
        // it in the notice.
        Assert.StartsWith("Event generation failed. Details:\n401 Unauthorized:\n", Assert.Single(f.Messages()));
    }
}
