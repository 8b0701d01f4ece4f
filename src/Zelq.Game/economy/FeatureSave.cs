using Zelq.Game.Core;

namespace Zelq.Game.Economy;

/// <summary>The saved state of one feature.</summary>
public sealed class FeatureSave
{
    public ScreenEnum type = ScreenEnum.Invalid;
    public int played;
    public List<int> rewardCount = new();
    /// <summary>The feature's next refresh time, as the feature defines it.</summary>
    public long refresh;
    /// <summary>When the last daily reset ran, in 100-nanosecond ticks since 0001-01-01.</summary>
    public long generalReset;
    public bool discovered;
}
