using Microsoft.Extensions.Logging;
using System.Globalization;
using System.Security.Cryptography;
using System.Text;
using System.Text.Json;
using Zelq.Engine;
using Zelq.Engine.Platform;
using Zelq.Game.Core.Configuration;
using Zelq.Game.Core.Timing;
using Zelq.Game.Online.Transport;
using Zelq.Game.Online.Wire;
using Zelq.Game.Platform.Hosted;

namespace Zelq.Game.Online;

public sealed partial class OnlineSdk
{
    /// <summary>
    /// The game's calls to the hosted game-backend service: login, the new player's set-up, ticket
    /// submission and processing, the coin balance, title data and player data.
    /// </summary>
    public sealed class HostedApi
    {
        public const string setupNewPlayerFunction = "SetupNewPlayerFunction";
        public const string refreshTicketsFunction = "RefreshTicketsFunction";
        public const string submitTicketFunction = "SubmitTicketFunction";
        public const string getSpendLimitFunction = "GetSpendLimitFunction";
        public const string setSpendLimitFunction = "SetSpendLimitFunction";
        /// <summary>The refusal code of a purchase past the daily limit.</summary>
        public const int dailyLimitReachedCode = 409;

        public static string DEV_TITLE_ID => GameSettings.Current["Keys:HostedDevTitleId"];
        public static string PROD_TITLE_ID => GameSettings.Current["Keys:HostedProdTitleId"];
        public static string titleId => PROD_TITLE_ID;

        /// <summary>The player id, hyphens kept, as the REST sessions use it.</summary>
        public readonly string userId;

        /// <summary>Lets one ticket submission or ticket processing run at a time.</summary>
        public readonly SemaphoreSlim currentTicketsSem = new(1, 1);

        private readonly HostedBackendClient service;
        private readonly AppInfo app;
        private readonly SemaphoreSlim loginLock = new(1, 1);
        private readonly Func<string> installSecret;
        private string? secret;

        public HostedApi(string userId)
        {
            this.userId = userId ?? "";
            var host = GameHost.Current;
            app = host?.App ?? AppInfo.Default;
            service = new HostedBackendClient(BackendUrls.HostedBaseUrl) { TitleId = titleId };
            // Read when first needed, so that a host without a data folder (some tests) never makes one.
            installSecret = () => secret ??= InstallSecret.LoadOrCreate(host?.Paths.PersistentDataPath ?? Path.Combine(Path.GetTempPath(), "zelq"));
        }

        /// <summary>The service library, holding the login's session.</summary>
        public HostedBackendClient Service => service;

        private string CustomId => userId.Replace("-", "_");

        /// <summary>
        /// The session ticket that the game's REST calls carry: the current login's, or, when there is
        /// none yet or <paramref name="renew"/> asks for a fresh one (the old one was refused), a new
        /// login's. Null when the login fails. Callers waiting together share one login.
        /// </summary>
        public async Task<string?> SessionTicketAsync(bool renew)
        {
            var stale = service.SessionTicket;
            await loginLock.WaitAsync();
            try
            {
                // Another caller renewed it while this one waited.
                if (service.SessionTicket is { } ticket && (!renew || ticket != stale)) return ticket;
                await LoginLockedAsync();
                return service.SessionTicket;
            }
            finally
            {
                loginLock.Release();
            }
        }

        /// <summary>Logs in (creating the account when needed); a new account is set up once, without coins.</summary>
        public Task<HostedResult<HostedLoginResult>> LoginHostedAsync() => LoginAsync(reuse: false);

        /// <summary>As <see cref="LoginHostedAsync"/>, unless a call of the player's money has logged in already.</summary>
        public Task<HostedResult<HostedLoginResult>> EnsureLoggedInAsync() => LoginAsync(reuse: true);

        private async Task<HostedResult<HostedLoginResult>> LoginAsync(bool reuse)
        {
            await loginLock.WaitAsync();
            try
            {
                if (reuse && lastLogin is { Error: null } && service.IsLoggedIn) return lastLogin;
                return await LoginLockedAsync();
            }
            finally
            {
                loginLock.Release();
            }
        }

        private HostedResult<HostedLoginResult>? lastLogin;

        private async Task<HostedResult<HostedLoginResult>> LoginLockedAsync()
        {
            var login = await service.LoginWithCustomIdAsync(CustomId, createAccount: true, installSecret());
            lastLogin = login;
            if (login.Error is not null) return login;
            if (login.Result!.NewlyCreated)
            {
                var setup = await service.ExecuteFunctionAsync(setupNewPlayerFunction, new SetupNewPlayerParameters(CustomId, "yes"));
                if (setup.Error is { } error)
                    Logger.LogWarning("[Online] Setting up the new player failed: {Reason}", error.ErrorMessage);
            }
            return login;
        }

        /// <summary>The balance of a virtual currency, or −1 on an error or when the player has none of it.</summary>
        public async Task<int> GetVirtualCurrencyAmountAsync(string currencyName)
        {
            var inventory = await service.GetUserInventoryAsync();
            return inventory.Result is { } r && r.VirtualCurrency.TryGetValue(currencyName, out int amount) ? amount : -1;
        }

        public Task<StatusResponse> ProcessCurrentTicketsAsync() =>
            RunTicketFunction(refreshTicketsFunction, new RefreshTicketsParameters(app.Identifier, app.Version, userId));

        /// <summary>One purchase: the numbers in the order given, for the daily and the weekly event.</summary>
        public Task<StatusResponse> SubmitTicketAsync(string lotteryId, string weeklyLotteryId, IList<int> numbers) =>
            RunTicketFunction(submitTicketFunction, new SubmitTicketParameters(
                numbers.ToList(), lotteryId, GetMd5FromTicket(lotteryId, numbers),
                weeklyLotteryId, GetMd5FromTicket(weeklyLotteryId, numbers), userId, app.Identifier, app.Version),
                idempotencyKey: Guid.NewGuid().ToString("N"));

        /// <summary>The player's daily ticket limit; null on an error.</summary>
        public async Task<SpendLimitInfo?> GetSpendLimitAsync() =>
            ReadLimit(await service.ExecuteFunctionAsync(getSpendLimitFunction, new { }));

        /// <summary>Asks for a daily ticket limit (null: none); null on an error.</summary>
        public async Task<SpendLimitInfo?> SetSpendLimitAsync(int? dailyLimit) =>
            ReadLimit(await service.ExecuteFunctionAsync(setSpendLimitFunction, new { dailyLimit }));

        private static SpendLimitInfo? ReadLimit(HostedResult<HostedFunctionResult> answer)
        {
            if (answer.Result?.FunctionResult is not { ValueKind: JsonValueKind.Object } value) return null;
            try
            {
                return value.Deserialize<SpendLimitInfo>(OnlineJson.Options);
            }
            catch (JsonException e)
            {
                Logger.LogWarning("[Online] The daily limit could not be read: {Reason}", e.Message);
                return null;
            }
        }

        /// <summary>Sends of a purchase whose answer was lost, with the same key each time.</summary>
        public const int PurchaseAttempts = 3;

        private async Task<StatusResponse> RunTicketFunction(string functionName, object parameters, string? idempotencyKey = null)
        {
            var status = new StatusResponse();
            await currentTicketsSem.WaitAsync();
            try
            {
                var answer = await service.ExecuteFunctionAsync(functionName, parameters, idempotencyKey);
                // A purchase whose answer never came may have gone through: only its key makes sending it again safe.
                for (int attempt = 1; idempotencyKey is not null && attempt < PurchaseAttempts && answer.Error is { HttpStatus: 0 or >= 500 }; attempt++)
                {
                    await Task.Delay(TimeSpan.FromSeconds(attempt), GameHost.Current?.Clock ?? TimeProvider.System);
                    answer = await service.ExecuteFunctionAsync(functionName, parameters, idempotencyKey);
                }
                if (answer.Error is { } error)
                {
                    status.code = error.ErrorCode == dailyLimitReachedCode ? dailyLimitReachedCode : 400;
                    status.message = error.ErrorMessage;
                }
            }
            catch (Exception e)
            {
                status.code = 400;
                status.message = e.Message;
            }
            finally
            {
                currentTicketsSem.Release();
            }
            return status;
        }

        /// <summary>
        /// The registration id of one ticket for one event: the MD5 of event id, player id, the sorted
        /// numbers (two digits at least) and the server clock's time of day, read back as UTF-8 text.
        /// </summary>
        public string GetMd5FromTicket(string lotteryId, IEnumerable<int> numbers)
        {
            var text = new StringBuilder().Append(lotteryId).Append(userId);
            foreach (int n in numbers.Order())
                text.Append(n.ToString("00", CultureInfo.InvariantCulture));
            text.Append(TimerUtility.CurrentTime.ToString("T", CultureInfo.InvariantCulture));
            return Encoding.UTF8.GetString(MD5.HashData(Encoding.UTF8.GetBytes(text.ToString())));
        }

        /// <summary>Title data by key, for the keys the service has; null on an error or an unreadable value.</summary>
        public async Task<Dictionary<string, T>?> DownloadTitleDataAsync<T>(IList<string> saveKeys) =>
            Decode<T>(saveKeys, await service.GetTitleDataAsync(saveKeys), "title data");

        /// <summary>Player data by key, for the keys the player has; null on an error or an unreadable value.</summary>
        public async Task<Dictionary<string, T>?> DownloadHostedMultipleSaveAsync<T>(IList<string> saveKeys) =>
            Decode<T>(saveKeys, await service.GetUserDataAsync(saveKeys), "player data");

        private static Dictionary<string, T>? Decode<T>(IList<string> keys, HostedResult<HostedData> answer, string what)
        {
            if (answer.Result is not { } data) return null;
            var map = new Dictionary<string, T>();
            foreach (var key in keys)
            {
                if (!data.Data.TryGetValue(key, out var text)) continue;
                try
                {
                    if (OnlineJson.Deserialize<T>(text) is not { } value) throw new JsonException("null value");
                    map[key] = value;
                }
                catch (Exception e) when (e is JsonException or NotSupportedException)
                {
                    Logger.LogError("[Online] The {What} \"{Key}\" could not be read as {Type}: {Reason}", what, key, typeof(T).Name, e.Message);
                    return null;
                }
            }
            return map;
        }
    }
}
