/*
 * Tests the window that verifies a draw, opened by its button or directly, against an in-process
 * server and with none. The tests point the game's backend setting at an address, open the window
 * and step the UI until the summary or outcome settles. They then read the rows, one for each
 * check, and the summary text. Stepping is needed because the window loads its data in the
 * background while frames run.
 */
using Zelq.Engine.UI;
using Zelq.Game.Core;
using Zelq.Game.Core.Configuration;
using Zelq.Game.Core.Model;
using Zelq.Game.Fairness;
using Zelq.Game.Tests.Ui;
using Zelq.Game.Ui.Look;

namespace Zelq.Game.Tests.Fairness;

public sealed class VerifyDrawViewTests
{
    [Theory]
    [InlineData("en-US", "Every check holds: this draw was fair.")]
    [InlineData("de-DE", "Alle Prüfungen bestanden: Diese Ziehung war fair.")]
    public async Task The_button_opens_the_view_which_checks_a_real_draw_and_shows_a_tick_per_check(string language, string verdict)
    {
        await using var server = await FairServer.StartAsync();
        var ids = await server.BuyAsync("fair_view", [3, 9, 17, 28, 36, 44], [1, 2, 3, 4, 5, 6]);
        await server.DrawAsync();
        using var ui = new UiFixture(language: language);
        // Set before the window opens, so that its requests go to the in-process server.
        GameSettings.Current.Set([new("Backend:BaseUrl", server.Server.BaseUrl)]);
        using var http = new HttpClient();
        var drawn = (await new FairDrawClient(new Zelq.Game.Online.Transport.BackendTransport(() => http, t => new CancellationTokenSource(t)), server.Server.BaseUrl).GetDrawAsync(server.EventId, CancellationToken.None))!.numbers!;
        // The button reads this through the lambda, so assigning it later changes the button's
        // state after a few frames without adding it again.
        LotteryEvent? shown = null;

        var screen = ui.Popups.canvas!.AddChild(new RectView("Screen"));
        screen.Stretch();
        var button = VerifyDrawButton.Add(screen, () => shown);
        button.Place(100, 100, 500, 120);
        // Nothing to check until the view shows a draw that has been made.
        ui.T.Frames(2);
        Assert.False(button.Interactable);
        // Uses the numbers from the server's own record, since the window also compares what the
        // game showed with the draw.
        shown = new LotteryEvent { id = server.EventId, registrationStartTime = server.DrawTime.AddMinutes(-1).UtcDateTime, winningNumbers = drawn };
        ui.T.Frames(2);
        Assert.True(button.Interactable);
        ui.Tap(button);

        var popup = ui.Popups.canvas.Find(VerifyDrawPopupBuilder.Name)!.GetComponent<VerifyDrawPopup>()!;
        // Also stops on the error colour, so a failed load ends the wait at once rather than
        // running to the limit.
        Assert.True(ui.T.StepUntil(() => popup.Outcome is not null || popup.summary!.Color == Theme.Danger, maxGameSeconds: 5));
        Assert.Equal(DrawVerificationStatus.Verified, popup.Outcome!.Status);
        Assert.Equal(verdict, popup.summary!.Text);
        Assert.All(popup.rows, r => Assert.True(r.Row.activeSelf));
        Assert.All(popup.rows, r => Assert.Equal((IconPainter)Icons.Check, r.Mark.Painter));
        // Rows must follow the order of the results, with the explanation each result gives in the
        // chosen language.
        Assert.Equal(popup.Outcome.Results.Select(r => r.Explain(GameTexts.Get)), popup.rows.Select(r => r.Explanation.Text));
        // The second row explains the ticket check and must mention the number of tickets, two
        // here.
        Assert.Contains(ids.Count.ToString(System.Globalization.CultureInfo.InvariantCulture), popup.rows[1].Explanation.Text);

        popup.done!.Click();
        // Closing takes some frames, so the test steps until the window reports it.
        Assert.True(ui.T.StepUntil(() => !popup.IsOpen, maxGameSeconds: 2));
    }

    [Fact]
    public void Without_a_server_the_view_says_so_and_shows_no_checks()
    {
        using var ui = new UiFixture();
        // A local port where no server is expected to answer, so the load fails without leaving
        // the machine.
        GameSettings.Current.Set([new("Backend:BaseUrl", "http://127.0.0.1:9")]);
        var popup = VerifyDrawPopup.Open(new LotteryEvent { id = "gone" })!;
        Assert.True(ui.T.StepUntil(() => popup.summary!.Color == Theme.Danger, maxGameSeconds: 5));
        Assert.Equal("The draw record could not be loaded. Check your connection and try again.", popup.summary!.Text);
        // The rows stay hidden, so a failed load cannot be taken for checks that passed or failed.
        Assert.All(popup.rows, r => Assert.False(r.Row.activeSelf));
    }
}
