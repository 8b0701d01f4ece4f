using System.ComponentModel;

namespace Zelq.Server.Hosting.Settings;

/// <summary>Management:… — who may reach the management area.</summary>
internal sealed class ManagementOptions
{
    public const string Section = "Management";

    [Description("Answer management calls from other machines too (loopback only when false).")]
    public bool AllowRemote { get; set; }
}
