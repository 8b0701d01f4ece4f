namespace Zelq.Game.Ui.Devtools;

/// <summary>The inputs of the event configuration screen.</summary>
public enum WhichInput
{
    price = 0,
    startDay = 1,
    startMonth = 2,
    endDay = 3,
    endMonth = 4,
    shiftStart = 5,
    shiftEnd = 6,
    schedule = 7,
    startYear = 8,
    endYear = 9,
    /// <summary>Left empty: the type's own pool.</summary>
    prizePool = 10,
    /// <summary>Left empty: three events ahead, two for registrations that open 2000 minutes or more before the draw.</summary>
    writeAheadCount = 11,
    /// <summary>Left empty: the type key with a random number.</summary>
    name = 12,
    notifyUrl = 13,
    numberPoolSize = 14,
    userPickPoolSize = 15,
    /// <summary>Pairs of matching numbers and share, such as "6:0.8, 5:0.11".</summary>
    winShare = 16,
}
