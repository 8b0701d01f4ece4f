using System.Globalization;
using Zelq.Game.Core.Model;

namespace Zelq.Game.Localization;

/// <summary>A row of the lottery sheet: how often the lottery runs and its prize pool in vouchers.</summary>
public sealed class LotteryCsvModel : CsvModel
{
    /// <summary>The row as a <see cref="LotteryDTO"/>; a prize that is not a whole number counts as 0.</summary>
    public override object LoadData(CSVData record)
    {
        int.TryParse(record["prize"], NumberStyles.Integer, CultureInfo.InvariantCulture, out int prize);
        return new LotteryDTO { dataFrequency = record["dataFrequency"], prize = prize };
    }
}
