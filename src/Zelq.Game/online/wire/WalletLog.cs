using System.Globalization;
using System.Text.Json.Serialization;

namespace Zelq.Game.Online.Wire;

/// <summary>The wallet's bookings; the backend sends them as a bare array.</summary>
public sealed class WalletLog : OnlineResultCommon
{
    public List<Entry> arrayContainer = new();

    public sealed class Entry
    {
        /// <summary>Kind of booking; payouts contain "paypalDynamic".</summary>
        public string? type;
        public Balance? value;
        public Extra? extra;

        [JsonInclude]
        private string? created_at;

        [JsonIgnore]
        private DateTime createdAt = DateTime.MinValue;

        public Entry() { }

        public Entry(string? createdAt) => created_at = createdAt;

        /// <summary>
        /// The creation time, parsed once under the process culture; <see cref="DateTime.MinValue"/> while
        /// it does not parse (each read tries again until it does).
        /// </summary>
        [JsonIgnore]
        public DateTime CreatedAt
        {
            get
            {
                if (createdAt == DateTime.MinValue && created_at is not null &&
                    DateTime.TryParse(created_at, CultureInfo.CurrentCulture, DateTimeStyles.None, out var parsed))
                    createdAt = parsed;
                return createdAt;
            }
        }

        public sealed class Extra
        {
            public int categoryId;
            public int optionId;
            public string? status;
            public float amount;
        }
    }
}
