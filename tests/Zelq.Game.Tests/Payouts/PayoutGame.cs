using Zelq.Engine;
using Zelq.Engine.UI;
using Zelq.Game.Core.Callbacks;
using Zelq.Game.Economy;
using Zelq.Game.Monetization.Tracking;
using Zelq.Game.Online;
using Zelq.Game.Payouts;
using Zelq.Game.Platform;
using Zelq.Game.Tests.Online;
using Zelq.Game.Tests.Ui;
using Zelq.Game.Ui;

namespace Zelq.Game.Tests.Payouts;

/// <summary>
/// A headless game with the payout pieces: texts, save, the online manager (started up), the payout
/// manager and the payout screen. By default over a scripted backend with web views the test drives;
/// given a real server's address, over real sockets with the real web view.
/// </summary>
internal sealed class PayoutGame : IDisposable
{
    public readonly UiFixture Ui;
    public readonly ScriptedBackend Backend = new(new DateTime(2026, 12, 23, 12, 0, 0, DateTimeKind.Utc));
    public readonly ScriptedHandler Handler;
    public readonly ScriptedWebView.Factory WebViews = new();
    public readonly List<Currency> CurrencyNotices = new();
    public LotteryPopup Screen = null!;
    public PayoutsPopup Popup = null!;

    /// <param name="startOnline">False: the online manager is made but not waited for (script its start to fail to keep it down).</param>
    public PayoutGame(Action<ScriptedBackend>? script = null, bool startOnline = true, string? server = null)
    {
        Ui = new UiFixture(withSave: true, logs: Logs);
        // What the lottery manager's own start reads: an empty book, so it never stands in a payout's way.
        Backend.Json("/event/v1/events", "[]")
            .Json("/hosted/v1/client/title-data", "{\"data\":{}}")
            .Json("/hosted/v1/client/player-data", "{\"data\":{}}")
            .Json("/hosted/v1/client/inventory", "{\"virtualCurrency\":{\"CO\":0}}");
        script?.Invoke(Backend);
        Handler = new ScriptedHandler(Ui.T.Clock);
        Handler.Always(Backend.Answer);
        if (server == null)
        {
            ClientBackend.Scripted(OnlineFixture.BaseUrl, Handler);
            PlatformSdks.Current.WebViews = WebViews;
        }
        else
        {
            ClientBackend.Real(server);
        }
        GlobalCallbacks.CurrencyChangedDlg.Register(CurrencyNotices.Add);
        var managers = Host.PersistentRoot.Find("Managers")!;
        managers.AddComponent<TrackingManager>();
        managers.AddComponent<OnlineManager>();
        if (startOnline) Assert.True(Until(() => OnlineManager.instance!.isInitialized && Ui.Book.isInitialized), "start-up did not finish");
        managers.AddComponent<GamePayoutManager>();
        // The payout options arrive (a backend may have none).
        if (startOnline) T.StepUntil(() => GamePayoutManager.instance!.HaveOptions(), maxGameSeconds: 1, wallTimeout: TimeSpan.FromSeconds(2));
        T.Step(0.5);
    }

    public readonly CapturingLoggerFactory Logs = new();

    /// <summary>
    /// Steps frames until the condition holds. Game time moves at most a few seconds, then only the wall
    /// clock does, so a busy machine's slow answers never run into the requests' game-time limits.
    /// </summary>
    public bool Until(Func<bool> condition) => T.StepUntil(condition, maxGameSeconds: 3);

    public Zelq.Testing.TestHost T => Ui.T;
    public GameHost Host => Ui.Host;

    /// <summary>Builds the payout screen on a fresh canvas and opens it.</summary>
    public void OpenScreen()
    {
        var canvas = Host.SceneRoot.AddChild(new CanvasView("MainCanvas"));
        Screen = PayoutScreen.Build(canvas);
        Screen.OpenPopup();
        Popup = Screen.popupRoot!.GetComponent<PayoutsPopup>()!;
        T.Step(0.5);
    }

    public InputFieldView Amount => Popup.payoutAmountInputField!;

    /// <summary>Types into the amount field as a player does: a tap, then the characters.</summary>
    public void TypeAmount(string text)
    {
        Ui.Tap(Amount);
        Host.Input.Inject(new Zelq.Engine.Input.InjectedInput.Text(text));
        T.Frame();
    }

    /// <summary>The texts of the simple popups now open, oldest first.</summary>
    public List<string> Messages() => Ui.Popups.activePopups.OfType<SimplePopupBehaviour>()
        .Where(p => p.IsOpen).Select(p => p.description!.Text).ToList();

    public void CloseMessages()
    {
        foreach (var popup in Ui.Popups.activePopups.OfType<SimplePopupBehaviour>().ToList()) popup.okAction!.Click();
        T.Step(0.5);
    }

    public void Dispose()
    {
        GlobalCallbacks.CurrencyChangedDlg.Unregister(CurrencyNotices.Add);
        Ui.Dispose();
        Handler.Dispose();
        Logs.Dispose();
    }
}
