namespace Zelq.Game.Online.Wire;

/// <summary>The lottery parameters of the events a configuration creates.</summary>
public sealed class EventConfigExtra
{
    public string? name;
    public string? notifyUrl;
    public int ticketPrice = 250;
    public int numberPoolSize = 49;
    public int userPickPoolSize = 6;
    public int prizePool = 2000000;
    public HitCategory[]? winShare = DefaultWinShare();

    /// <summary>Six, five, four and three matching numbers share 80, 11, 6 and 3 per cent of the pool.</summary>
    public static HitCategory[] DefaultWinShare() => [new(6, 0.8f), new(5, 0.11f), new(4, 0.06f), new(3, 0.03f)];
}
