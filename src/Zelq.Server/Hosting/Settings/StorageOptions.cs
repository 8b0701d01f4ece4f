/*
 * Holds the settings that choose between a SQLite file and a PostgreSQL database. SettingsSections
 * binds them from configuration and registers them for a check at start. The attributes check one
 * property at a time, while Validate adds the rule that spans two. ResolvedPath gives the SQLite
 * file's location, falling back to a per-user directory.
 */
using System.ComponentModel;
using System.ComponentModel.DataAnnotations;

namespace Zelq.Server.Hosting.Settings;

/// <summary>Storage:… — where the lottery's data lives.</summary>
internal sealed class StorageOptions : IValidatableObject
{
    public const string Section = "Storage";

    public const string Sqlite = "sqlite";
    public const string Postgres = "postgres";

    [Required, AllowedValues(Sqlite, Postgres, ErrorMessage = "{0} must be sqlite or postgres."), Description("The database: sqlite (one file, one instance) or postgres (any number of instances).")]
    public string Provider { get; set; } = "";

    [Description("The SQLite file; empty: zelq/server/zelq.db under $XDG_DATA_HOME.")]
    public string Path { get; set; } = "";

    [Description("The connection string of the PostgreSQL database (Host=…;Port=…;Database=…;Username=…;Password=…).")]
    public string ConnectionString { get; set; } = "";

    [Range(1, 256), Description("Connections each instance writes to PostgreSQL on, one transaction at a time each.")]
    public int Writers { get; set; } = 16;

    /// <summary>
    /// Case matters, as it does in the AllowedValues check, so "Postgres" fails validation.
    /// </summary>
    public bool IsPostgres => Provider.Equals(Postgres, StringComparison.Ordinal);

    /// <summary>The SQLite file: Path, or zelq/server/zelq.db under the user's data directory.</summary>
    public string ResolvedPath() => !string.IsNullOrWhiteSpace(Path) ? Path : System.IO.Path.Combine(DataHome(), "zelq", "server", "zelq.db");

    private static string DataHome()
    {
        // With the variable unset or blank, a home of /home/u puts the file at
        // /home/u/.local/share/zelq/server/zelq.db.
        var xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        return !string.IsNullOrWhiteSpace(xdg) ? xdg : System.IO.Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".local", "share");
    }

    public IEnumerable<ValidationResult> Validate(ValidationContext validationContext)
    {
        // A blank connection string is accepted with sqlite, which works from a file path instead.
        if (IsPostgres && string.IsNullOrWhiteSpace(ConnectionString))
            yield return new ValidationResult($"{Section}:{nameof(ConnectionString)} must name the database when {Section}:{nameof(Provider)} is postgres.", [nameof(ConnectionString)]);
    }
}
