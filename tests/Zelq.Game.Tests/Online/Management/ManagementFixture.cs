using Zelq.Engine.UI;
using Zelq.Game.Core.Configuration;
using Zelq.Game.Tests.Core;
using Zelq.Game.Tests.Ui;
using Zelq.Game.Ui;
using Zelq.Game.Ui.Devtools;
using Zelq.Game.Ui.Look;
using Zelq.Server;
using Zelq.Testing;

namespace Zelq.Game.Tests.Online.Management;

/// <summary>
/// The shipped texts and both popup layers on a headless host, with the real server in this process on
/// the same fake clock (demo configurations seeded) and a transport that records what the client sent.
/// </summary>
internal sealed class ManagementFixture : IDisposable
{
    public const string AppId = "com.zelq.lottery";

    public ManagementFixture()
    {
        Ui = new UiFixture(logs: Logs);
        Backend = InProcessServer.Start(new ZelqServerOptions
        {
            ScheduleProfile = "demo",
            TimeProvider = Ui.T.Clock,
        }, folderPrefix: "zelq-management-", ownManagementKey: true);
        Traffic = new BackendTraffic(Ui.T.Clock);
        ClientBackend.Real(Server.BaseUrl, Traffic);
        // As the desktop does with its embedded server: the server's own key, handed over in-process.
        GameSettings.Current.Set([new("Keys:ManagementApiKey", Server.ManagementApiKey)]);
    }

    public UiFixture Ui { get; }
    public CapturingLoggerFactory Logs { get; } = new();
    public InProcessServer Backend { get; }
    public ZelqServer Server => Backend.Server;
    public BackendTraffic Traffic { get; }

    /// <summary>
    /// Runs frames until the condition holds. The frames are short, so the client's own time-outs do not
    /// run out while the server works on the wall clock.
    /// </summary>
    public void Until(Func<bool> condition, string what) =>
        Assert.True(Ui.T.StepUntil(condition, maxGameSeconds: 60, frameSeconds: 0.002), what + " did not happen");

    /// <summary>Runs a call of the client on the main thread to its end.</summary>
    public T Await<T>(Func<Task<T>> call)
    {
        Task<T>? task = null;
        Ui.Host.Post(() => task = call());
        Until(() => task is { IsCompleted: true }, "the call's end");
        return task!.GetAwaiter().GetResult();
    }

    /// <summary>The screen on a canvas of its own, once its first list has been read.</summary>
    public EventConfigManager OpenScreen()
    {
        CurrencySprites.Register(Ui.Host);
        var screen = EventConfigScene.BuildScreen(Ui.Host.SceneRoot.AddChild(new CanvasView("Canvas")));
        Settle(screen);
        return screen;
    }

    /// <summary>Waits until the screen's action has ended and its popups have opened.</summary>
    public void Settle(EventConfigManager screen)
    {
        Until(() => screen.runningAction is { IsCompleted: true } && !screen.IsLocked, "the screen's action end");
        Ui.T.Step(1);
    }

    /// <summary>The texts of the open simple popups, oldest first.</summary>
    public List<string> Messages() => OpenPopups<SimplePopupBehaviour>().Select(p => p.description!.Text).ToList();

    /// <summary>Answers the newest yes/no question and returns what it asked.</summary>
    public string Answer(bool yes)
    {
        var question = OpenPopups<GenericPopupBehavior>().Last();
        Ui.T.Step(1); // its buttons wait until it has settled
        Ui.Tap(yes ? question.yesAction! : question.noAction!);
        return question.description!.Text;
    }

    /// <summary>Closes every open popup.</summary>
    public void CloseMessages()
    {
        Ui.Popups.CloseActivePopups();
        Ui.T.Step(0.5);
    }

    private List<T> OpenPopups<T>() where T : BasePopup => Ui.Popups.activePopups.OfType<T>().Where(p => p.IsAlive && p.IsOpen).ToList();

    public void Dispose()
    {
        Ui.Dispose();
        Backend.Dispose();
        Traffic.Dispose();
    }
}
