using System.Globalization;
using Zelq.Engine;
using Zelq.Engine.UI;

namespace Zelq.Game.Lottery;

/// <summary>One ticket as the player sees it: six numbers, smallest first, the matched ones on yellow.</summary>
public sealed class Ticket : Component
{
    public int ticketId;
    public int wonAmount;
    public bool wonStatus;
    public List<ImageView> ticketNumbersBg = new();
    public List<TextView> ticketNumbersTxt = new();

    /// <summary>The numbers in the order shown (ascending), after the last <see cref="SetNumbers"/>.</summary>
    public IReadOnlyList<int> shownNumbers { get; private set; } = [];

    /// <summary>
    /// Shows <paramref name="numbers"/> sorted ascending; a number found in <paramref name="marked"/>
    /// gets the yellow background. Slots beyond the numbers given stay empty.
    /// </summary>
    public void SetNumbers(IEnumerable<int> numbers, IEnumerable<int>? marked)
    {
        var sorted = numbers.Order().ToArray();
        var hits = marked as ISet<int> ?? new HashSet<int>(marked ?? []);
        shownNumbers = sorted;
        for (int i = 0; i < ticketNumbersTxt.Count; i++)
            ticketNumbersTxt[i].Text = i < sorted.Length ? sorted[i].ToString(CultureInfo.InvariantCulture) : "";
        for (int i = 0; i < ticketNumbersBg.Count; i++)
            ticketNumbersBg[i].Color = i < sorted.Length && hits.Contains(sorted[i]) ? LotteryLook.HitYellow : LotteryLook.NumberBackground;
    }

    /// <summary>Whether the slot at <paramref name="index"/> (in shown order) is marked as a hit.</summary>
    public bool IsMarked(int index) => index < ticketNumbersBg.Count && ticketNumbersBg[index].Color == LotteryLook.HitYellow;
}
