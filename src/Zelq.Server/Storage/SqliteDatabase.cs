using System.Data.Common;
using Microsoft.Data.Sqlite;
using Microsoft.Extensions.Logging;
using SQLitePCL;

namespace Zelq.Server.Storage;

/// <summary>
/// One SQLite file in WAL mode. All writes go through one queued writer connection (so checks and
/// changes of a unit never race, and waiting units commit together); reads use pooled connections.
/// </summary>
internal sealed class SqliteDatabase : StoreDatabase
{
    private readonly string readConnectionString;
    private readonly string migrateConnectionString;
    private readonly SqliteWriteQueue writer;

    public SqliteDatabase(string path, ILogger logger, int checkpointPassFrames, int checkpointRestartFrames)
        : base(SqliteDialect.Instance)
    {
        var directory = Path.GetDirectoryName(Path.GetFullPath(path));
        if (!string.IsNullOrEmpty(directory)) Directory.CreateDirectory(directory);
        var builder = new SqliteConnectionStringBuilder { DataSource = path, Mode = SqliteOpenMode.ReadWriteCreate, Pooling = true, DefaultTimeout = 30, ForeignKeys = true };
        var writeConnectionString = builder.ToString();
        // Rebuilding a table to give it keys needs the keys off while its rows are copied.
        migrateConnectionString = new SqliteConnectionStringBuilder(writeConnectionString) { ForeignKeys = false, Pooling = false }.ToString();
        builder.Mode = SqliteOpenMode.ReadWrite;
        builder.ForeignKeys = null;
        readConnectionString = builder.ToString();
        writer = new SqliteWriteQueue(writeConnectionString, logger, checkpointPassFrames, checkpointRestartFrames);
    }

    public override Task<T> WriteAsync<T>(Func<WriteContext, T> work, CancellationToken ct) => writer.RunAsync(work, ct);

    protected override async Task<DbConnection> OpenReaderAsync(CancellationToken ct)
    {
        var connection = new SqliteConnection(readConnectionString);
        await connection.OpenAsync(ct).ConfigureAwait(false);
        return connection;
    }

    // Straight through SQLite's own calls: the provider's reader checks each value's type first, which
    // for a million rows cost more than the reading itself.
    public override Task ReadIntegerRowsAsync(string sql, long p, Action<long, long, long> row, CancellationToken ct) =>
        ReadAsync(c =>
        {
            var handle = ((SqliteConnection)c).Handle!;
            Check(handle, raw.sqlite3_prepare_v2(handle, sql, out var statement));
            using (statement)
            {
                Check(handle, raw.sqlite3_bind_int64(statement, raw.sqlite3_bind_parameter_index(statement, "@p"), p));
                int rc;
                for (var n = 0; (rc = raw.sqlite3_step(statement)) == raw.SQLITE_ROW; n++)
                {
                    if ((n & 0xFFFF) == 0) ct.ThrowIfCancellationRequested();
                    row(raw.sqlite3_column_int64(statement, 0), raw.sqlite3_column_int64(statement, 1), raw.sqlite3_column_int64(statement, 2));
                }
                if (rc != raw.SQLITE_DONE) Check(handle, rc);
            }
            return Task.FromResult(0);
        }, ct);

    private static void Check(sqlite3 handle, int rc)
    {
        if (rc != raw.SQLITE_OK) throw new SqliteException(raw.sqlite3_errmsg(handle).utf8_to_string(), rc, raw.sqlite3_extended_errcode(handle));
    }

    public override async Task<int> MigrateAsync(IReadOnlyList<Migration> migrations, ILogger logger, CancellationToken ct)
    {
        // One process owns the file; the writer is idle until the store is initialized.
        var connection = new SqliteConnection(migrateConnectionString);
        await using (connection.ConfigureAwait(false))
        {
            await connection.OpenAsync(ct).ConfigureAwait(false);
            var from = await SchemaMigrator.RunAsync(connection, Dialect, migrations, logger, ct).ConfigureAwait(false);
            await using var check = connection.CreateCommand();
            check.CommandText = "PRAGMA foreign_key_check";
            await using var r = await check.ExecuteReaderAsync(ct).ConfigureAwait(false);
            if (await r.ReadAsync(ct).ConfigureAwait(false))
                logger.LogWarning("The database holds rows that name a missing {Parent} row (first in table {Table})", r.GetString(2), r.GetString(0));
            return from;
        }
    }

    public override async ValueTask DisposeAsync()
    {
        await writer.DisposeAsync().ConfigureAwait(false);
        // Pooled readers would keep the file open after the store is gone.
        using var connection = new SqliteConnection(readConnectionString);
        SqliteConnection.ClearPool(connection);
    }
}
