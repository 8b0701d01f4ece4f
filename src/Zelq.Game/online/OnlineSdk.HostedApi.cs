using System.Globalization;
using System.Security.Cryptography;
using System.Text;
using System.Text.Json;
using Zelq.Engine;
using Zelq.Engine.Platform;
using Zelq.Game.Core;
using Zelq.Game.Platform;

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

        public HostedApi(string userId)
        {
            this.userId = userId ?? "";
            app = GameHost.Current?.App ?? AppInfo.Default;
            service = new HostedBackendClient(BackendUrls.HostedBaseUrl) { TitleId = titleId };
        }

        /// <summary>The service library, holding the login's session.</summary>
        public HostedBackendClient Service => service;

        private string CustomId => userId.Replace("-", "_");

        /// <summary>Logs in (creating the account when needed); a new account is set up once, without coins.</summary>
        public async Task<HostedResult<HostedLoginResult>> LoginHostedAsync()
        {
            var login = await service.LoginWithCustomIdAsync(CustomId, createAccount: true);
            if (login.Error is not null) return login;
            if (login.Result!.NewlyCreated)
            {
                var setup = await service.ExecuteFunctionAsync(setupNewPlayerFunction, new SetupNewPlayerParameters(CustomId, "yes"));
                if (setup.Error is { } error)
                    Log.Warning($"[Online] Setting up the new player failed: {error.ErrorMessage}");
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
                weeklyLotteryId, GetMd5FromTicket(weeklyLotteryId, numbers), userId, app.Identifier, app.Version));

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
                Log.Warning($"[Online] The daily limit could not be read: {e.Message}");
                return null;
            }
        }

        private async Task<StatusResponse> RunTicketFunction(string functionName, object parameters)
        {
            var status = new StatusResponse();
            await currentTicketsSem.WaitAsync();
            try
            {
                var answer = await service.ExecuteFunctionAsync(functionName, parameters);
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
                    Log.Error($"[Online] The {what} \"{key}\" could not be read as {typeof(T).Name}: {e.Message}");
                    return null;
                }
            }
            return map;
        }
    }
}
