/*
 * Carries a players row from a query to ToRecord, which turns the stored 0 or 1 of setup_done into
 * a bool.
 */
namespace Zelq.Server.Storage;

/// <summary>A players row as read, before it becomes a <see cref="PlayerRecord"/>.</summary>
internal sealed class PlayerRow
{
    /// <summary>
    /// Shared by the SELECT and RETURNING clauses of several stores; a column added here needs a
    /// matching property below.
    /// </summary>
    public const string Columns = "id, player_key, hosted_id, coins, vault, wallet, setup_done, paypal_email";

    public long Id { get; set; }
    public string PlayerKey { get; set; } = "";
    public string? HostedId { get; set; }
    public long Coins { get; set; }
    public long Vault { get; set; }
    public long Wallet { get; set; }
    public long SetupDone { get; set; }
    public string? PaypalEmail { get; set; }

    public PlayerRecord ToRecord() => new(Id, PlayerKey, HostedId, Coins, Vault, Wallet, SetupDone != 0, PaypalEmail);
}
