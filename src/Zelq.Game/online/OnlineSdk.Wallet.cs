using Microsoft.Extensions.Logging;
using Zelq.Engine;
using Zelq.Game.Core.Callbacks;
using Zelq.Game.Online.Transport;
using Zelq.Game.Online.Wire;

namespace Zelq.Game.Online;

public sealed partial class OnlineSdk
{
    /// <summary>Announced on every assignment of <see cref="WalletBalance"/>, changed or not.</summary>
    public readonly EmptyVoidDelegate OnWalletBalanceChanged = new();

    /// <summary>Announced on every assignment of <see cref="VaultBalance"/>, changed or not.</summary>
    public readonly EmptyVoidDelegate OnVaultBalanceChanged = new();

    /// <summary>Currency word of the vault, from the last vault read.</summary>
    public string currencyName = "";

    private Balance? _walletBalance;
    private Balance? _vaultBalance;

    public Balance? WalletBalance
    {
        get => _walletBalance;
        set
        {
            _walletBalance = value;
            OnWalletBalanceChanged.NotifyAction();
        }
    }

    public Balance? VaultBalance
    {
        get => _vaultBalance;
        set
        {
            _vaultBalance = value;
            OnVaultBalanceChanged.NotifyAction();
        }
    }

    /// <summary>Vouchers in the wallet, −1 until it has been read.</summary>
    public int WalletAmount => _walletBalance?.amount ?? -1;

    /// <summary>Vouchers in the vault, −1 until it has been read.</summary>
    public int VaultAmount => _vaultBalance?.amount ?? -1;

    /// <summary>One call under a group lock, released before the answer is looked at. No retry beyond the session's back-off.</summary>
    private static async Task<AsyncResponse<TResult>?> CallLocked<TRequest, TResult>(SemaphoreSlim groupLock,
        AsyncRequest<TRequest, TResult> descriptor, TRequest? request = null)
        where TRequest : OnlineRequestCommon, new()
        where TResult : OnlineResultCommon
    {
        await groupLock.WaitAsync();
        try
        {
            return await descriptor.MakeApiCall(request);
        }
        finally
        {
            groupLock.Release();
        }
    }

    private static bool Succeeded<T>(AsyncResponse<T>? response) where T : OnlineResultCommon =>
        response is not null && response.error is null;

    /// <summary>Reads the vault, then the wallet; false (without the wallet read) when the vault read fails.</summary>
    public async Task<bool> InitializeWalletSystem() => await RefreshVault() && await RefreshWallet();

    public async Task<bool> RefreshVault()
    {
        var response = await CallLocked(walletSemaphore, retrieveVaultAsyncRequest);
        if (!Succeeded(response)) return false;
        VaultBalance = response!.payload;
        if (response.payload is null)
        {
            currencyName = DefaultCurrencyName;
            VaultBalance = new Balance(0, DefaultCurrencyName);
        }
        else
        {
            currencyName = string.IsNullOrEmpty(response.payload.currency) ? DefaultCurrencyName : response.payload.currency;
        }
        return true;
    }

    public async Task<bool> RefreshWallet()
    {
        var response = await CallLocked(walletSemaphore, retrieveWalletAsyncRequest);
        if (!Succeeded(response)) return false;
        WalletBalance = response!.payload;
        if (response.payload is null)
        {
            if (string.IsNullOrEmpty(currencyName)) currencyName = DefaultCurrencyName;
            WalletBalance = new Balance(0, currencyName);
        }
        return true;
    }

    /// <summary>Moves <paramref name="amount"/> vouchers from the vault to the wallet; both balances follow the answer.</summary>
    public async Task<bool> TransferVaultCurrency(int amount)
    {
        var request = new VaultTransferRequest { reason = "transfer", value = new Balance(amount, currencyName) };
        var response = await CallLocked(walletSemaphore, transferVaultBalanceAsyncRequest, request);
        if (!Succeeded(response) || response!.payload is not { } balances) return false;
        VaultBalance = balances.vaultBalance;
        WalletBalance = balances.walletBalance;
        return true;
    }

    /// <summary>Opens the server's ad session for the rewarded video about to be shown; null when the server opens none.</summary>
    public async Task<string?> StartAdSession()
    {
        var response = await CallLocked(walletSemaphore, startAdSessionAsyncRequest);
        return Succeeded(response) && response!.payload?.adSessionId is { Length: > 0 } id ? id : null;
    }

    /// <summary>Claims the impression of a rewarded video that paid its reward; the backend credits the vault and answers its balance.</summary>
    public async Task<bool> PostImpressionCompleted(string adSessionId)
    {
        var response = await CallLocked(walletSemaphore, postImpressionToVaultAsyncRequest, new ImpressionClaimRequest { adSessionId = adSessionId });
        if (!Succeeded(response) || response!.payload is not { } vault) return false;
        VaultBalance = vault;
        return true;
    }

    /// <summary>A short-lived address of the offer page for this player, absolute; null when the backend gives none.</summary>
    public async Task<Uri?> RetrieveOfferwallLink()
    {
        var response = await CallLocked(walletSemaphore, offerwallLinkAsyncRequest);
        if (!Succeeded(response) || response!.payload?.url is not { Length: > 0 } url) return null;
        return Uri.TryCreate(new Uri(walletEndpointBaseURL.TrimEnd('/') + "/"), url, out var address) ? address : null;
    }

    public async Task<WalletLog?> RetrieveWalletLog()
    {
        var response = await CallLocked(vaultLogSemaphore, retrieveWalletLogRequest);
        return Succeeded(response) ? response!.payload : null;
    }

    public async Task<RetrievePayoutProvidersResult?> RetrievePayoutOptions()
    {
        var response = await CallLocked(payoutSemaphore, retrievePayoutProvidersRequest);
        return Succeeded(response) ? response!.payload : null;
    }

    /// <summary>The PayPal login page: the address at which the exchange ended after redirects.</summary>
    public async Task<Uri?> AuthPaypal()
    {
        var response = await CallLocked(payoutSemaphore, paypalAuthRequest);
        return Succeeded(response) ? response!.payload?.uri : null;
    }

    /// <summary>Asks for a payout, then refreshes the wallet whatever the answer; null when the payout was accepted.</summary>
    public async Task<EndpointError?> RequestDynamicPayout(RequestDynamicPayout request)
    {
        var response = await CallLocked(payoutSemaphore, requestDynamicPayoutRequest, request);
        try
        {
            await RefreshWallet();
        }
        catch (Exception e)
        {
            // The payout's own answer stands; a failed refresh only leaves the old balance.
            Logger.LogWarning("[Online] Refreshing the wallet after a payout request failed: {Reason}", e.Message);
        }
        if (response is null) return new EndpointError();
        return response.error;
    }
}
