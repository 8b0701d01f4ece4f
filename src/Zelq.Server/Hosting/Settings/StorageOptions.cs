using System.ComponentModel;
using System.ComponentModel.DataAnnotations;

namespace Zelq.Server.Hosting.Settings;

/// <summary>Storage:… — where the lottery's data lives.</summary>
internal sealed class StorageOptions
{
    public const string Section = "Storage";

    [Required, AllowedValues("sqlite", ErrorMessage = "{0} must be sqlite."), Description("The database: sqlite.")]
    public string Provider { get; set; } = "";

    [Description("The SQLite file; empty: zelq/server/zelq.db under $XDG_DATA_HOME.")]
    public string Path { get; set; } = "";

    [Description("The connection string of a database server.")]
    public string ConnectionString { get; set; } = "";

    /// <summary>The SQLite file: Path, or zelq/server/zelq.db under the user's data directory.</summary>
    public string ResolvedPath() => !string.IsNullOrWhiteSpace(Path) ? Path : System.IO.Path.Combine(DataHome(), "zelq", "server", "zelq.db");

    private static string DataHome()
    {
        var xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        return !string.IsNullOrWhiteSpace(xdg) ? xdg : System.IO.Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".local", "share");
    }
}
