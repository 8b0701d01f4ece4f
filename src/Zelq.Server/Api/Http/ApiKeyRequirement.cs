/*
 * Pairs header names with the configured keys they must equal, one static requirement per area.
 * ApiAccessMiddleware calls IsMetBy and answers 401 with Message when it fails, and
 * ApiOperationTransformer lists the same Headers in the API document.
 */
using Zelq.Server.Hosting.Settings;

namespace Zelq.Server.Api.Http;

/// <summary>Endpoint metadata: the headers a caller must present with the configured keys, and the refusal's message.</summary>
internal sealed record ApiKeyRequirement(string Message, IReadOnlyList<ApiKeyHeader> Headers)
{
    /// <summary>
    /// The lambdas select a setting at check time, so these static instances hold no key
    /// themselves.
    /// </summary>
    public static readonly ApiKeyRequirement Game = new("The API key or the client token is missing or wrong.",
        [new("X-Api-Key", k => k.GameApiKey), new("X-Client-Token", k => k.ClientToken)]);

    public static readonly ApiKeyRequirement Management = new("The management key is missing or wrong.", [new("X-Api-Key", k => k.ManagementApiKey)]);

    public static readonly ApiKeyRequirement Analytics = new("The Authorization key is missing or wrong.", [new("Authorization", k => k.AnalyticsApiKey)]);

    public static readonly ApiKeyRequirement Offerwall = new("The offerwall key is missing or wrong.", [new("X-Offerwall-Key", k => k.OfferwallAppHash)]);

    /// <summary>
    /// One wrong header fails the whole requirement.
    /// </summary>
    public bool IsMetBy(Microsoft.AspNetCore.Http.IHeaderDictionary headers, KeysOptions keys) =>
        Headers.All(h => SecretCompare.Matches(headers[h.Name], h.Expected(keys)));
}
