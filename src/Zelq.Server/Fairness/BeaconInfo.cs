namespace Zelq.Server.Fairness;

/// <summary>A beacon's timetable: rounds every <see cref="Period"/> seconds from <see cref="GenesisTime"/> (Unix seconds).</summary>
public sealed record BeaconInfo(long Period, long GenesisTime);
