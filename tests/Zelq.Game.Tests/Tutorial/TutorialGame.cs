using Zelq.Engine;
using Zelq.Engine.UI;
using Zelq.Game.Core;
using Zelq.Game.Core.Callbacks;
using Zelq.Game.Core.Model;
using Zelq.Game.Economy;
using Zelq.Game.Tests.Ui;
using Zelq.Game.Tutorial;
using Zelq.Game.Ui;
using Zelq.Game.Ui.Scene;
using Zelq.Testing;

namespace Zelq.Game.Tests.Tutorial;

/// <summary>An offerwall that is always there and counts how often it was asked for.</summary>
internal sealed class CountingOfferwall : PersistentSingleton<CountingOfferwall>, IOfferwall
{
    public int requests;
    public bool CanShowOfferwall() => true;
    public void RequestOfferwall() => requests++;
}

/// <summary>
/// The main scene with the lottery tutorial over it, on a loaded save in a data directory that a
/// second game can start from again.
/// </summary>
internal sealed class TutorialGame : IDisposable
{
    public readonly UiFixture F;
    public readonly List<LotteryScreenType> ScreensAskedFor = new();
    public CanvasView Main = null!;

    public TutorialGame(TempFolder? dir = null, int? startAtStep = null)
    {
        F = new UiFixture(withSave: true, dataDir: dir);
        if (startAtStep is int step) Profile.tutorialStep = step;
        GlobalCallbacks.RequestScreenChangeDlg.Register(ScreensAskedFor.Add);
        Manager = F.Host.PersistentRoot.AddChild(new Node(nameof(LotteryTutorialManager))).AddComponent<LotteryTutorialManager>();
    }

    public LotteryTutorialManager Manager { get; }
    public GameHost Host => F.Host;
    public PlayerProfileSave Profile => SaveManager.instance!.saveObject!.playerProfile;

    /// <summary>Loads the main scene, as the splash does once start-up is done.</summary>
    public TutorialGame WithMainScene()
    {
        Main = MainSceneBuilder.Build(Host);
        F.T.Frames(3);
        return this;
    }

    public LotteryTutorialStep Step(LotteryTutorialStepType type) => Manager.GetStepForType(type)!;

    /// <summary>The step views shown now.</summary>
    public LotteryTutorialStepType[] Shown() =>
        Manager.lotteryTutorialSteps.Where(s => s.node.activeInHierarchy).Select(s => s.tutorialStepType).ToArray();

    public RectView View(string path) => (RectView)(Host.SceneRoot.Find(path) ?? Manager.canvas!.Find(path))!;

    /// <summary>A player's tap on the middle of a view: it goes to whatever is on top there.</summary>
    public void Tap(string path) => F.Tap(View(path));

    public void TapButton(LotteryTutorialStepType type, string button) => F.Tap(View($"{type}/Card/{button}"));

    public bool Blocked(string path) => Host.RaycastAll(View(path).CanvasRect.Center) is FocusShade;

    /// <summary>Opens the daily draw for tickets at <paramref name="price"/> and marks the book loaded.</summary>
    public void OpenDaily(int price = 100)
    {
        var e = F.Event("daily", LotteryType.Daily, -600, 300, 360);
        e.ticketPrice = price;
        F.Book.currentEventsInternal.Add(e);
        F.Book.cachedDailyId = e.id;
        F.MarkLoaded();
    }

    public void Dispose()
    {
        GlobalCallbacks.RequestScreenChangeDlg.Unregister(ScreensAskedFor.Add);
        F.Dispose();
    }
}
