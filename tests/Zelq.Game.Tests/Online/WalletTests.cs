/*
 * Checks how the OnlineSdk keeps its vault and wallet balances in step with the server's answers,
 * and what it announces. Each test queues answers in the order the sdk will ask for them, runs one
 * sdk call, then compares balances, notices and sent requests. With AnswersLogins set, logins
 * neither use up a queued answer nor show in Requests, so Requests[0] is the first wallet or vault
 * call. Both amounts read -1 until a balance has arrived.
 */
using System.Net;
using Zelq.Game.Online;
using Zelq.Game.Online.Wire;

namespace Zelq.Game.Tests.Online;

public class WalletTests
{
    /// <summary>
    /// Writes down each balance notice together with the amount readable at that moment, so a test
    /// can check both the order of notices and whether the new value was already in place.
    /// </summary>
    private sealed class Notices
    {
        public readonly List<string> Seen = new();

        public Notices(OnlineSdk sdk)
        {
            sdk.OnVaultBalanceChanged.Register(() => Seen.Add($"vault {sdk.VaultAmount}"));
            sdk.OnWalletBalanceChanged.Register(() => Seen.Add($"wallet {sdk.WalletAmount}"));
        }
    }

    [Fact]
    public void A_vault_answer_that_does_not_decode_becomes_zero_vouchers_announced_twice()
    {
        using var f = new OnlineFixture();
        f.Handler.AnswersLogins = true;
        f.Handler.Then(HttpStatusCode.OK, "<html>");
        var sdk = new OnlineSdk("u-1", "g");
        // -1 means "not read yet", which keeps an unknown balance apart from an empty one.
        Assert.Equal((-1, -1), (sdk.WalletAmount, sdk.VaultAmount));
        // Registered before the refresh, so that both of its notices are caught.
        var notices = new Notices(sdk);
        Assert.True(f.Run(() => sdk.RefreshVault()));
        // The first notice still reads the old -1 and only the second reads the new 0, so a
        // listener must not take the first one as final.
        Assert.Equal(["vault -1", "vault 0"], notices.Seen);
        Assert.Equal((0, "vouchers", "vouchers"), (sdk.VaultBalance!.amount, sdk.VaultBalance.currency, sdk.currencyName));
    }

    [Fact]
    public void A_wallet_read_before_any_vault_read_that_does_not_decode_counts_in_vouchers()
    {
        using var f = new OnlineFixture();
        f.Handler.AnswersLogins = true;
        // An empty body under status 200 does not decode, yet the refresh still reports true and
        // the balance becomes 0.
        f.Handler.Then(HttpStatusCode.OK, "");
        var sdk = new OnlineSdk("u-1", "g");
        Assert.True(f.Run(() => sdk.RefreshWallet()));
        Assert.Equal((0, "vouchers"), (sdk.WalletBalance!.amount, sdk.WalletBalance.currency));
    }

    [Fact]
    public void The_vault_currency_goes_into_the_next_transfer_and_the_vault_is_announced_before_the_wallet()
    {
        using var f = new OnlineFixture();
        f.Handler.AnswersLogins = true;
        // The first answer serves the vault read and sets the currency; the second serves the
        // transfer and carries both balances at once.
        f.Handler.Then(HttpStatusCode.OK, "{\"amount\":300,\"currency\":\"coins\"}")
            .Then(HttpStatusCode.OK, "{\"vaultBalance\":{\"amount\":50,\"currency\":\"coins\"},\"walletBalance\":{\"amount\":1250,\"currency\":\"coins\"}}");
        var sdk = new OnlineSdk("u-1", "g");
        Assert.True(f.Run(() => sdk.RefreshVault()));
        Assert.Equal("coins", sdk.currencyName);
        // Registered only after the vault read, so the list holds the transfer's notices alone.
        var notices = new Notices(sdk);
        Assert.True(f.Run(() => sdk.TransferVaultCurrency(250)));

        var transfer = f.Handler.Requests[1];
        Assert.Equal(("POST", "http://backend.test/wallet/v1/vault/transfer"), (transfer.Method.Method, transfer.Uri.OriginalString));
        // The currency "coins" was never passed to the transfer; it comes from the vault read
        // before it.
        Assert.Equal("{\"reason\":\"transfer\",\"value\":{\"amount\":250,\"currency\":\"coins\"}}", transfer.Body);
        Assert.Equal(["vault 50", "wallet 1250"], notices.Seen);
    }

    /// <summary>
    /// Two ways to fail: the server refuses, or it accepts with a body that does not decode. Unlike
    /// a balance read, an unreadable transfer answer counts as a failure and does not set the
    /// balance to 0.
    /// </summary>
    [Theory]
    [InlineData(HttpStatusCode.NotFound, "{\"err\":\"no\"}")]
    [InlineData(HttpStatusCode.OK, "not json")]
    public void A_failed_transfer_changes_no_balance(HttpStatusCode status, string body)
    {
        using var f = new OnlineFixture();
        f.Handler.AnswersLogins = true;
        f.Handler.Then(status, body);
        var sdk = new OnlineSdk("u-1", "g");
        var notices = new Notices(sdk);
        Assert.False(f.Run(() => sdk.TransferVaultCurrency(10)));
        Assert.Empty(notices.Seen);
    }

    [Fact]
    public void The_wallet_start_stops_at_a_refused_vault_read()
    {
        using var f = new OnlineFixture();
        f.Handler.AnswersLogins = true;
        // The Always answer would let a wallet read succeed, so the single path below shows that
        // the start really stopped and did not merely fail again.
        f.Handler.Then(HttpStatusCode.NotFound, "{\"err\":\"no vault\",\"code\":404}").Always(HttpStatusCode.OK, "{\"amount\":1}");
        var sdk = new OnlineSdk("u-1", "g");
        Assert.False(f.Run(() => sdk.InitializeWalletSystem()));
        Assert.Equal(["/wallet/v1/vault/balance"], f.Handler.Requests.Select(r => r.Uri.AbsolutePath));
        // A refused read leaves the amount unknown at -1, where an unreadable one would make it 0.
        Assert.Equal(-1, sdk.VaultAmount);
    }

    [Fact]
    public void An_impression_claim_names_its_ad_session_and_takes_the_new_vault_balance()
    {
        using var f = new OnlineFixture();
        f.Handler.AnswersLogins = true;
        f.Handler.Then(HttpStatusCode.OK, "{\"amount\":40,\"currency\":\"vouchers\"}");
        var sdk = new OnlineSdk("u-1", "g");
        Assert.True(f.Run(() => sdk.PostImpressionCompleted("ad-7")));
        // The answer's amount becomes the vault balance directly, without a separate vault read.
        Assert.Equal(("{\"adSessionId\":\"ad-7\"}", 40), (f.Handler.Requests[^1].Body, sdk.VaultAmount));
    }

    [Fact]
    public void A_refused_payout_still_refreshes_the_wallet_before_its_error_is_returned()
    {
        using var f = new OnlineFixture();
        f.Handler.AnswersLogins = true;
        // The refusal is used by the payout call and the 900 by the wallet read that must follow
        // it. In the other order the error below would be missing.
        f.Handler.Then(HttpStatusCode.Conflict, "{\"err\":\"too much\",\"code\":409,\"extra\":\"\"}")
            .Then(HttpStatusCode.OK, "{\"amount\":900,\"currency\":\"vouchers\"}");
        var sdk = new OnlineSdk("u-1", "g");
        var request = new RequestDynamicPayout { option = new PayoutId { type = "paypalDynamic", id = 3 }, amount = 10000 };
        var error = f.Run(() => sdk.RequestDynamicPayout(request));
        Assert.Equal((409, "too much"), (error!.code, error.err));
        // Run returns only when the call is over, so the refreshed balance is in place by the time
        // the caller sees the error.
        Assert.Equal(900, sdk.WalletAmount);
        Assert.Equal("{\"option\":{\"type\":\"paypalDynamic\",\"id\":3},\"amount\":10000}", f.Handler.Requests[0].Body);
        Assert.Equal("/wallet/v1/wallet/balance", f.Handler.Requests[1].Uri.AbsolutePath);
    }

    [Fact]
    public void An_exception_inside_a_wallet_call_fails_it_and_leaves_every_lock_free()
    {
        using var f = new OnlineFixture();
        f.Handler.AnswersLogins = true;
        f.Handler.Then(_ => throw new InvalidOperationException("broken")).Always(HttpStatusCode.OK, "{\"amount\":5}");
        var sdk = new OnlineSdk("u-1", "g");
        var failed = f.Start(() => sdk.RefreshVault());
        Assert.True(f.Test.StepUntil(() => failed.IsCompleted));
        Assert.True(failed.IsFaulted);
        // Two locks are held during a vault read, the sdk's wallet lock and the endpoint's own.
        // Both must be back at 1, or the refresh below would hang.
        Assert.Equal((1, 1), (sdk.walletSemaphore.CurrentCount, sdk.retrieveVaultAsyncRequest.requestSemaphore.CurrentCount));
        Assert.True(f.Run(() => sdk.RefreshVault()));
        Assert.Equal(5, sdk.VaultAmount);
    }

    [Fact]
    public void Wallet_log_and_payout_providers_arrive_as_bare_arrays()
    {
        using var f = new OnlineFixture();
        f.Handler.AnswersLogins = true;
        // The second entry lacks value and extra and has a date that does not parse, to show that
        // one poor entry does not spoil the list.
        f.Handler.Then(HttpStatusCode.OK, "[{\"type\":\"paypalDynamic\",\"value\":{\"amount\":-10000},\"extra\":{\"status\":\"pending\",\"amount\":0.1},\"created_at\":\"2026-12-01T14:05:09Z\"},{\"type\":\"x\",\"created_at\":\"yesterday\"}]")
            .Then(HttpStatusCode.OK, "[{\"id\":1,\"name\":\"PayPal\",\"options\":[{\"id\":{\"type\":\"paypalDynamic\",\"id\":7},\"units\":10000,\"exchange\":{\"rate\":100000,\"currency\":\"usd\"}}]}]");
        var sdk = new OnlineSdk("u-1", "g");
        var log = f.Run(() => sdk.RetrieveWalletLog())!;
        // Converting to UTC makes the comparison independent of the time zone of the machine
        // running the test.
        Assert.Equal(new DateTime(2026, 12, 1, 14, 5, 9), log.arrayContainer[0].CreatedAt.ToUniversalTime());
        Assert.Equal(("pending", 0.1f, -10000), (log.arrayContainer[0].extra!.status, log.arrayContainer[0].extra!.amount, log.arrayContainer[0].value!.amount));
        Assert.Equal(DateTime.MinValue, log.arrayContainer[1].CreatedAt);
        // Read a second time on purpose: a failed parse must give the same value on later reads
        // too.
        Assert.Equal(DateTime.MinValue, log.arrayContainer[1].CreatedAt);

        var providers = f.Run(() => sdk.RetrievePayoutOptions())!;
        var option = providers.arrayContainer[0].options[0];
        Assert.Equal(("paypalDynamic", 7, 10000, 100000, "usd"), (option.id!.type, option.id.id, option.units, option.exchange!.rate, option.exchange.currency));
    }
}
