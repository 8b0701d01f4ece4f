using System.Globalization;
using System.Text;

namespace Zelq.Game.Core.Model;

/// <summary>One ticket of the player for one event.</summary>
public sealed class LotteryTicket
{
    public string? id;
    /// <summary>Id of the event the ticket was bought for.</summary>
    public string? lotteryId;
    public int[] numbers = [];
    /// <summary>Winnings in vouchers; 0 when none.</summary>
    public int winValue;
    public TicketStatus status;

    /// <summary>
    /// The tickets of a stored list, events and their tickets in stored order. Every ticket takes the
    /// list's status; the attempt's own status field is not trusted.
    /// </summary>
    public static List<LotteryTicket> FromStoredList(TicketStatus status, LotteryListProfileEntry? entry)
    {
        var tickets = new List<LotteryTicket>();
        foreach (var details in entry?.lotteries ?? [])
        {
            if (details?.attempts == null) continue;
            foreach (var attempt in details.attempts)
            {
                if (attempt == null) continue;
                tickets.Add(new LotteryTicket
                {
                    id = attempt.id,
                    lotteryId = details.id,
                    numbers = attempt.numbers ?? [],
                    winValue = attempt.win,
                    status = status,
                });
            }
        }
        return tickets;
    }

    public override string ToString()
    {
        var inv = CultureInfo.InvariantCulture;
        var text = new StringBuilder();
        text.Append("Ticket for id = ").Append(lotteryId).Append(", Status: ").Append(status);
        if (winValue > 0) text.Append(", Winning: ").Append(winValue.ToString(inv));
        text.Append("\nNumbers:");
        foreach (int n in numbers)
            text.Append(' ').Append(n.ToString(inv));
        return text.ToString();
    }
}
