using System.Text.Json.Nodes;

namespace Zelq.Server.Api.Wire;

/// <summary>The profile download: a save record with the server's view of the player.</summary>
internal sealed record ProfileBody(JsonObject Ps, int CachedV, string Daily, string Weekly, string CountryIso);
