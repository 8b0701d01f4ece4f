using System.ComponentModel;
using System.ComponentModel.DataAnnotations;

namespace Zelq.Server.Hosting.Settings;

/// <summary>App:… — which application's event configurations this server runs.</summary>
internal sealed class AppOptions
{
    public const string Section = "App";

    [Required, StringLength(200), Description("The application id of the event configurations.")]
    public string Id { get; set; } = "";
}
