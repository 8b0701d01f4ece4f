namespace Zelq.Server.Storage;

/// <summary>
/// One step of the schema. <see cref="Sql"/> serves every database (with <c>{id}</c> for an
/// auto-numbered key); a database that needs other text for the step has its own in
/// <see cref="Sqlite"/> or <see cref="Postgres"/>.
/// </summary>
internal sealed record Migration(int Version, string Description, string Sql, string? Sqlite = null, string? Postgres = null)
{
    public string For(SqlDialect dialect) => dialect.Schema(dialect switch
    {
        SqliteDialect when Sqlite is not null => Sqlite,
        PostgresDialect when Postgres is not null => Postgres,
        _ => Sql,
    });
}
