using System.ComponentModel;

namespace Zelq.Server.Hosting.Settings;

/// <summary>Diagnostics:… — endpoints that exist for measuring the server.</summary>
internal sealed class DiagnosticsOptions
{
    public const string Section = "Diagnostics";

    [Description("Serve GET /plaintext for load tests of the bare server.")]
    public bool PlaintextEndpoint { get; set; }
}
