/*
 * Carries one ticket between stored JSON and LotteryTicket.FromStoredList, which takes the id,
 * numbers and win but not the status.
 */
using System.Globalization;
using System.Text;
using System.Text.Json.Serialization;

namespace Zelq.Game.Core.Model;

/// <summary>One stored ticket inside a stored event entry of the player's data.</summary>
public sealed class LotteryAttemptProfileEntry
{
    /// <summary>
    /// JsonInclude is needed because System.Text.Json skips fields by default.
    /// </summary>
    [JsonInclude] public string? id;
    [JsonInclude] public int[]? numbers;
    [JsonInclude] public int win;
    [JsonInclude] public int status;

    public override string ToString()
    {
        var inv = CultureInfo.InvariantCulture;
        var text = new StringBuilder();
        text.Append("ticket id = ").Append(id).Append(", status = ").Append(status.ToString(inv)).Append(", numbers: ");
        // Null numbers print as an empty list.
        foreach (int n in numbers ?? [])
            text.Append(n.ToString(inv)).Append(' ');
        text.Append(", win = ").Append(win.ToString(inv));
        return text.ToString();
    }
}
