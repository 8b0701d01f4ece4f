using Zelq.Game.Core.Configuration;
using Zelq.Game.Core.Timing;
using Zelq.Game.Localization;

namespace Zelq.Game.Economy;

/// <summary>Base of a feature's save controller: counters, refresh and reward lists, and the daily reset.</summary>
public abstract class CommonSaveController
{
    public FeatureSave? save;

    public bool isLoaded => save != null;

    private FeatureSave Save => save ?? throw new InvalidOperationException($"{GetType().Name} has no save record loaded.");

    /// <summary>Binds <see cref="save"/> to the feature's record inside the save record.</summary>
    public abstract void Load(Config config, SaveObject saveObject);

    /// <summary>The feature's own daily reset.</summary>
    public abstract void ForceGeneralReset(Config config, bool isFirstTime);

    public int GetPlayed() => Save.played;
    public void AddPlayed(int diff) => Save.played += diff;
    public void ResetPlayed() => Save.played = 0;

    public long GetRefresh() => Save.refresh;
    public void SetRefresh(long value) => Save.refresh = value;

    public long GetLastGeneralReset() => Save.generalReset;
    public void SetLastGeneralReset(long value) => Save.generalReset = value;

    public List<int> GetRewardCountList() => Save.rewardCount;

    public void IncrementRewardCount(int index) => Save.rewardCount[index]++;

    public void ResetRewardCount()
    {
        var list = Save.rewardCount;
        for (int i = 0; i < list.Count; i++) list[i] = 0;
    }

    public void InitRewardList(int n) => Save.rewardCount = Enumerable.Repeat(0, n).ToList();

    /// <summary>A whole number from <paramref name="min"/> up to, not including, <paramref name="max"/>, cut to a multiple of <paramref name="even"/>.</summary>
    public int GetRandomValue(int min, int max, int even)
    {
        int value = max > min ? Random.Shared.Next(min, max) : min;
        return even > 1 ? value / even * even : value;
    }

    /// <summary>Runs the feature's daily reset once a new calendar day (server time) has begun, then asks for a save.</summary>
    public void CheckAndPerformGeneralReset(Config config, bool firstTime)
    {
        var last = new DateTime(Save.generalReset);
        var now = TimerUtility.CurrentTime;
        if (last.Year * 1000 + last.DayOfYear < now.Year * 1000 + now.DayOfYear)
        {
            ForceGeneralReset(config, firstTime);
            Save.generalReset = now.Ticks;
        }
        SaveManager.instance?.RequestSave();
    }
}
