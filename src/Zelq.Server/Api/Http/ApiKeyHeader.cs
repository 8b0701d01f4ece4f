using Zelq.Server.Hosting.Settings;

namespace Zelq.Server.Api.Http;

/// <summary>One header of an <see cref="ApiKeyRequirement"/> and the setting it must equal.</summary>
internal sealed record ApiKeyHeader(string Name, Func<KeysOptions, string> Expected);
