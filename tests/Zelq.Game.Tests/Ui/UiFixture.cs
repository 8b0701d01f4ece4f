using Zelq.Engine;
using Zelq.Engine.Input;
using Zelq.Engine.Platform;
using Zelq.Engine.UI;
using Zelq.Game.Core;
using Zelq.Game.Core.Book;
using Zelq.Game.Core.Model;
using Zelq.Game.Core.Timing;
using Zelq.Game.Economy;
using Zelq.Game.Effects;
using Zelq.Game.Localization;
using Zelq.Game.Sound;
using Zelq.Game.Ui;
using Zelq.Testing;

namespace Zelq.Game.Tests.Ui;

/// <summary>Records the effects the interface asks for, standing where the sound manager will register.</summary>
internal sealed class RecordingSounds : PersistentSingleton<RecordingSounds>, ISoundEffects
{
    public readonly List<SoundType> played = new();

    public int PlaySound(SoundType soundId, float pitch, float volume)
    {
        played.Add(soundId);
        return played.Count;
    }
}

/// <summary>
/// A headless game with what the screens need: the shipped texts (English unless told), the curve table,
/// a lottery manager ready to be filled with events, both popup layers and, when asked, a loaded save.
/// </summary>
internal sealed class UiFixture : IDisposable
{
    public readonly TestHost T;
    public readonly LotteryManager Book;
    public readonly RecordingSounds Sounds;
    private readonly TempFolder? ownFolder;

    /// <param name="dataDir">A data folder that outlives this game, so that another can start from it; else one of its own.</param>
    public UiFixture(DateTimeOffset? start = null, bool withSave = false, string language = "en-US", TempFolder? dataDir = null,
        Microsoft.Extensions.Logging.ILoggerFactory? logs = null)
    {
        if (dataDir == null) ownFolder = new TempFolder("zelq-ui-");
        T = new TestHost(new GameHostOptions
        {
            Paths = (dataDir ?? ownFolder)!.AppPaths,
            Preferences = new Preferences(null),
            LoggerFactory = logs,
        }, start);
        var managers = GameManagers.Add(Host, GameManagers.Texts(language));
        managers.AddComponent<AnimationCurveHolder>();
        if (withSave) managers.AddComponent(new SaveManager { onlineReady = () => true });
        Book = managers.AddComponent<LotteryManager>();
        Sounds = managers.AddComponent<RecordingSounds>();
        PopupFactory.Create(Host.PersistentRoot);
        PopupFactoryOnTop.Create(Host.PersistentRoot);
        Assert.True(T.StepUntil(() => LocalizationManager.instance!.localizationManagerLoaded && (!withSave || SaveManager.exists),
            maxGameSeconds: 10));
    }

    public GameHost Host => T.Host;
    public PopupFactory Popups => PopupFactory.instance!;
    public PopupFactoryOnTop OnTop => PopupFactoryOnTop.instance!;
    public static string Text(string key) => LocalizationManager.instance!.GetString(key);

    /// <summary>A press and a release over the middle of <paramref name="view"/>, as a player's tap.</summary>
    public void Tap(RectView view) => TapAt(view.CanvasRect.Center);

    public void TapAt(System.Numerics.Vector2 point)
    {
        Host.Input.Inject(new InjectedInput.PointerDown(point));
        T.Frame();
        Host.Input.Inject(new InjectedInput.PointerUp(point));
        T.Frame();
    }

    public void Key(Key key)
    {
        Host.Input.Inject(new InjectedInput.KeyPress(key));
        T.Frame();
    }

    /// <summary>A daily or weekly event; times are seconds from now.</summary>
    public LotteryEvent Event(string id, LotteryType type, double registrationStartIn, double registrationEndIn, double startIn,
        int prizePool = 500000) => new([])
    {
        id = id,
        type = type,
        registrationStartTime = TimerUtility.CurrentTime.AddSeconds(registrationStartIn),
        registrationEndTime = TimerUtility.CurrentTime.AddSeconds(registrationEndIn),
        eventStartTime = TimerUtility.CurrentTime.AddSeconds(startIn),
        prizePool = prizePool,
        ticketPrice = 100,
    };

    /// <summary>Writes the save record and waits until the file is on disk.</summary>
    public void SaveNow()
    {
        SaveManager.instance!.ForceSave();
        Assert.True(SaveManager.instance.WhenWritesDone().Wait(TimeSpan.FromSeconds(10)), "the save write did not finish");
    }

    public void MarkLoaded() => Book.SetState(LotteryState.FullyLoaded);

    public void Dispose()
    {
        T.Dispose();
        ownFolder?.Dispose();
    }
}
