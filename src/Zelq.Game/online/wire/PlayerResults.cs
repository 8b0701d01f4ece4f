/*
 * Carries one page of a player's settled tickets together with sums that stand apart from the
 * page. The page fields place the items within the whole result, while Totals holds the player's
 * figures. Totals and items start as empty objects, so an answer that omits them can be read
 * without a null check.
 */
namespace Zelq.Game.Online.Wire;

/// <summary>A page of the player's tickets in settled draws, newest draw first, with the player's totals.</summary>
public sealed class PlayerResults
{
    public int page { get; set; }
    public int pageSize { get; set; }
    public long total { get; set; }
    public Totals totals { get; set; } = new();
    public List<Item> items { get; set; } = new();

    public sealed class Totals
    {
        public long ticketsBought { get; set; }
        public long coinsSpent { get; set; }
        public long moneyWon { get; set; }
    }

    public sealed class Item
    {
        public string ticketId { get; set; } = "";
        public string eventId { get; set; } = "";
        public string type { get; set; } = "";
        public DateTime eventStartTime { get; set; }
        public DateTime settledAt { get; set; }
        public int[] numbers { get; set; } = [];
        public int[] winningNumbers { get; set; } = [];
        public int hits { get; set; }
        public int tier { get; set; }
        public long win { get; set; }
    }
}
