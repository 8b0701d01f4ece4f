using System.Globalization;
using Zelq.Engine;
using Zelq.Engine.Rendering;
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
        marks = new bool[ticketNumbersBg.Count];
        for (int i = 0; i < marks.Length; i++) marks[i] = i < sorted.Length && hits.Contains(sorted[i]);
        ShowMarks();
    }

    private bool[] marks = [];
    private readonly Dictionary<ImageView, Outline> plainOutlines = new();

    private readonly record struct Outline(Color? Color, float Thickness);

    protected override void OnEnable()
    {
        if (Care.CareManager.instance is { } care) care.Changed += ShowMarks;
        ShowMarks();
    }

    protected override void OnDisable()
    {
        if (Care.CareManager.instance is { } care) care.Changed -= ShowMarks;
    }

    /// <summary>Hits on yellow; in the colour-blind friendly look also inside a thick dark ring.</summary>
    private void ShowMarks()
    {
        bool ring = LotteryLook.ColourSafe;
        for (int i = 0; i < ticketNumbersBg.Count && i < marks.Length; i++)
        {
            var disc = ticketNumbersBg[i];
            // The disc's own outline, seen before any ring replaced it.
            if (!plainOutlines.TryGetValue(disc, out var plain))
                plainOutlines[disc] = plain = new Outline(disc.OutlineColor, disc.OutlineThickness);
            disc.Color = marks[i] ? LotteryLook.HitYellow : LotteryLook.NumberBackground;
            (disc.OutlineColor, disc.OutlineThickness) = marks[i] && ring ? (LotteryLook.HitRing, LotteryLook.HitRingThickness) : (plain.Color, plain.Thickness);
        }
    }

    /// <summary>Whether the slot at <paramref name="index"/> (in shown order) is marked as a hit.</summary>
    public bool IsMarked(int index) => index < ticketNumbersBg.Count && ticketNumbersBg[index].Color == LotteryLook.HitYellow;
}
