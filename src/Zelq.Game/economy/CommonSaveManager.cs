/*
 * Ties a feature's save controller to the game's loading sequence. Enabling it starts a routine
 * that waits for the data and the save manager, has the subclass create the controller, then runs
 * the daily reset check. The remaining methods forward to that controller.
 */
using System.Collections;
using Zelq.Engine.Routines;
using Zelq.Game.Core;
using Zelq.Game.Localization;

namespace Zelq.Game.Economy;

/// <summary>Base of a feature's save manager: loads its controller once the data and the save are ready.</summary>
public abstract class CommonSaveManager : PersistentBehaviour
{
    public CommonSaveController? controller;

    public bool isLoaded => controller is { isLoaded: true };

    private Routine? loading;

    /// <summary>Creates the feature's controller and loads it from the save record.</summary>
    protected abstract void InstantiateWhenLoaded();

    protected override void OnEnable()
    {
        if (!isLoaded) Reload();
    }

    public void Reload()
    {
        if (!isActiveAndEnabled) return;
        // Stops a load still waiting, so two routines do not both create a controller.
        loading?.Stop();
        loading = StartRoutine(Loading());
    }

    private IEnumerator Loading()
    {
        yield return new WaitUntil(() => CsvLoadingManager.instance is { loadingFinished: true });
        yield return new WaitUntil(() => SaveManager.exists);
        // Must come before the reset check, which reads the save record bound here.
        InstantiateWhenLoaded();
        controller?.CheckAndPerformGeneralReset(CsvLoadingManager.instance!.config, firstTime: false);
        SaveManager.instance?.RequestSave();
    }

    /// <summary>
    /// Until a controller exists, reads give 0 or an empty list and writes are ignored; a
    /// controller without a save record throws instead.
    /// </summary>
    public int GetPlayed() => controller?.GetPlayed() ?? 0;
    public void AddPlayed(int diff) => controller?.AddPlayed(diff);
    public void ResetPlayed() => controller?.ResetPlayed();
    public long GetRefresh() => controller?.GetRefresh() ?? 0;
    public void SetRefresh(long value) => controller?.SetRefresh(value);
    /// <summary>
    /// The fallback is a new list on each call, so changes made to it are not kept.
    /// </summary>
    public List<int> GetRewardCountList() => controller?.GetRewardCountList() ?? new List<int>();
    public void IncrementRewardCount(int index) => controller?.IncrementRewardCount(index);
    public void ResetRewardCount() => controller?.ResetRewardCount();
}
