using System.Collections;
using Zelq.Engine.Routines;
using Zelq.Engine.UI;
using Zelq.Game.Core;
using Zelq.Game.Core.Callbacks;
using Zelq.Game.Economy;
using Zelq.Game.Lottery;
using Zelq.Game.Ui;
using Zelq.Game.Ui.Scene;

namespace Zelq.Game.Tutorial;

/// <summary>
/// Walks a first-time player through the game up to the first ticket, one step view at a time. The step
/// reached is the profile's tutorial step, saved at every change, so the tutorial goes on where the
/// player left it; at or beyond the last step it is over and later starts skip it. Its views show over
/// the main scene only.
/// </summary>
public sealed class LotteryTutorialManager : PersistentSingleton<LotteryTutorialManager>, ILotteryTutorial, ITutorialProgress
{
    /// <summary>How many steps the tutorial has: it is active while the profile's step is below this.</summary>
    public static readonly int StepCount = Enum.GetValues<LotteryTutorialStepType>().Length;

    /// <summary>Entry i is the view of step i.</summary>
    public List<LotteryTutorialStep> lotteryTutorialSteps = new();
    /// <summary>The one-time hint about the offerwall.</summary>
    public RectView? offerwallContextualTutorial;
    /// <summary>The layer the step views are drawn on, over the main scene and under the popups.</summary>
    public CanvasView? canvas;

    private bool subscribed;
    private bool started;

    /// <summary>The developer tools raise it to start the tutorial over.</summary>
    public static EmptyVoidDelegate ResetTutorialRequest => GlobalCallbacks.Get<EmptyVoidDelegate>("LotteryTutorialManager.ResetTutorialRequest");

    private static PlayerProfileSave? Profile => SaveManager.instance?.saveObject?.playerProfile;

    protected override void OnAwake()
    {
        if (canvas == null && lotteryTutorialSteps.Count == 0)
            LotteryTutorialBuilder.Build(this);
        ResetTutorialRequest.Register(ResetTutorial);
        PickupNumbersPopup.DisplayOfferwallContextualTutorial.Register(DisplayOfferwallContextualTutorial);
        subscribed = true;
    }

    protected override void OnDestroy()
    {
        if (!subscribed) return;
        ResetTutorialRequest.Unregister(ResetTutorial);
        PickupNumbersPopup.DisplayOfferwallContextualTutorial.Unregister(DisplayOfferwallContextualTutorial);
    }

    protected override void Start()
    {
        if (started) return;
        started = true;
        StartRoutine(Begin());
    }

    private IEnumerator Begin()
    {
        yield return new WaitUntil(() => SaveManager.exists);
        // The steps point at the main scene, and the screen factory that answers requests lives there.
        yield return new WaitUntil(MainSceneShown);
        if (IsTutorialActive())
            GetStepForType((LotteryTutorialStepType)Profile!.tutorialStep)?.node.SetActive(true);
        else
            GlobalCallbacks.RequestScreenChangeDlg.NotifyAction(LotteryScreenType.MainScreen);
    }

    private bool MainSceneShown() => host.SceneRoot.Find(MainSceneBuilder.CanvasName) is { activeInHierarchy: true };

    protected override void LateUpdate()
    {
        // Over the splash or another scene the steps would point at nothing.
        if (canvas != null && canvas.IsAlive)
        {
            bool shown = MainSceneShown();
            if (canvas.activeSelf != shown) canvas.SetActive(shown);
        }
    }

    public bool IsTutorialActive() => Profile is { } profile && profile.tutorialStep < StepCount;

    public LotteryTutorialStep? GetStepForType(LotteryTutorialStepType type)
    {
        int i = (int)type;
        return i >= 0 && i < lotteryTutorialSteps.Count ? lotteryTutorialSteps[i] : null;
    }

    /// <summary>Ends the tutorial for good.</summary>
    public void StopTutorialFlow()
    {
        if (Profile is not { } profile) return;
        profile.tutorialStep = StepCount;
        SaveManager.instance?.RequestSave();
    }

    /// <summary>
    /// Closes step <paramref name="stepToClose"/> and, while the tutorial is active, moves it to
    /// <paramref name="nextStep"/>: past the last step the tutorial is over and the main screen is asked for.
    /// </summary>
    public void AdvanceTutorialStep(int nextStep, int stepToClose)
    {
        var closing = GetStepForType((LotteryTutorialStepType)stepToClose);
        if (closing != null)
        {
            foreach (var view in closing.viewsToHide) if (view.IsAlive) view.SetActive(false);
            closing.node.SetActive(false);
        }
        var profile = Profile;
        if (profile == null) return;
        if (IsTutorialActive())
        {
            profile.tutorialStep = nextStep;
            SaveManager.instance?.RequestSave();
        }
        if (profile.tutorialStep >= StepCount)
        {
            GlobalCallbacks.RequestScreenChangeDlg.NotifyAction(LotteryScreenType.MainScreen);
            return;
        }
        var next = GetStepForType((LotteryTutorialStepType)profile.tutorialStep);
        if (next == null) return;
        next.node.SetActive(true);
        foreach (var view in next.viewsToHide) if (view.IsAlive) view.SetActive(true);
    }

    void ILotteryTutorial.AdvanceStep(int stepId) => GetStepForType((LotteryTutorialStepType)stepId)?.AdvanceStep();

    /// <summary>Starts the tutorial over from the welcome step (at the next start) and forgets the offerwall hint.</summary>
    public void ResetTutorial()
    {
        if (Profile is not { } profile) return;
        profile.tutorialStep = 0;
        profile.offerwallTutorial = false;
        SaveManager.instance?.RequestSave();
    }

    public void DisplayOfferwallContextualTutorial() => offerwallContextualTutorial?.SetActive(true);
}
