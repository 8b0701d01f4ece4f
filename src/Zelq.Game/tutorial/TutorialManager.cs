using System.Collections;
using Zelq.Engine.Routines;
using Zelq.Engine.UI;
using Zelq.Game.Core;
using Zelq.Game.Economy;

namespace Zelq.Game.Tutorial;

/// <summary>
/// Plays a list of tutorial items in order from the profile's tutorial step: each item shows itself
/// over its target and, once the player has done what it asks, the step moves on and the next item
/// plays. It shares the step with the lottery's first-time tutorial, so only one of the two may be enabled.
/// </summary>
public sealed class TutorialManager : PersistentSingleton<TutorialManager>
{
    /// <summary>The items, played by index: the item of step n is items[n].</summary>
    public List<TutorialItem> items = new();
    public bool isEnabled;
    public bool isStepCompleted;

    private bool started;

    private static PlayerProfileSave? Profile => SaveManager.instance?.saveObject?.playerProfile;

    protected override void Start()
    {
        if (started || !isEnabled) return;
        started = true;
        StartRoutine(Begin());
    }

    private IEnumerator Begin()
    {
        yield return new WaitUntil(() => SaveManager.exists);
        StartRoutine(Play(GetCurrentStep()));
    }

    private IEnumerator Play(int current)
    {
        if (current < 0 || current >= items.Count) yield break;
        var item = items[current];
        item.node.SetActive(true);
        yield return WaitForEndOfFrame.Instance;
        item.ShowTutorial(IsCompleted, () =>
        {
            item.Deactivate();
            ResetStep();
            if (isActiveAndEnabled) StartRoutine(Play(GetCurrentStep()));
        });
    }

    public bool IsPlaying() => isEnabled && GetCurrentStep() < items.Count;

    /// <summary>The profile's tutorial step; 0 before the save is loaded.</summary>
    public int GetCurrentStep() => Profile?.tutorialStep ?? 0;

    /// <summary>
    /// The player has done what the item of <paramref name="referenceStep"/> asks: the step moves on once,
    /// and only if it is the current one; the current item is done either way.
    /// </summary>
    public void CompleteStep(int referenceStep)
    {
        var profile = Profile;
        if (!isStepCompleted && profile != null && referenceStep == profile.tutorialStep)
        {
            profile.tutorialStep++;
            SaveManager.instance?.RequestSave();
        }
        isStepCompleted = true;
    }

    public bool IsCompleted() => !IsPlaying() || isStepCompleted;

    public void ResetStep() => isStepCompleted = false;

    /// <summary>Puts the delayed focus point, if there is one, over two things found at run time.</summary>
    public bool ActivateSpecialSteps(IReadOnlyList<RectView> highlights)
    {
        isStepCompleted = false;
        var point = TutorialDelayedFocusPoint.Current;
        point?.Activate(highlights);
        return point != null;
    }
}
