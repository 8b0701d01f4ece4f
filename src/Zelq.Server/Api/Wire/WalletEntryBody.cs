using System.Text.Json.Serialization;

namespace Zelq.Server.Api.Wire;

/// <summary>One booking of the wallet; <see cref="ExtraBody.Amount"/> is money, not vouchers.</summary>
internal sealed record WalletEntryBody(
    string Type,
    BalanceBody Value,
    WalletEntryBody.ExtraBody Extra,
    [property: JsonPropertyName("created_at")] string CreatedAt)
{
    internal sealed record ExtraBody(int CategoryId, int OptionId, string Status, double Amount);
}
