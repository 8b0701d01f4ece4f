using System.Data.Common;
using Microsoft.Data.Sqlite;
using SQLitePCL;

namespace Zelq.Server.Storage;

/// <summary>
/// The writer connection as seen by one unit of work: prepared commands are cached per SQL text
/// and bound to the batch's transaction.
/// </summary>
internal sealed class SqliteWriteContext(SqliteConnection connection) : WriteContext(SqliteDialect.Instance)
{
    private readonly Dictionary<string, SqliteCommand> commands = new(StringComparer.Ordinal);

    public SqliteTransaction? Transaction { get; set; }

    private SqliteCommand Command(string sql, object?[] args)
    {
        if (!commands.TryGetValue(sql, out var cmd))
        {
            cmd = connection.CreateCommand();
            cmd.CommandText = sql;
            for (var i = 0; i < args.Length; i++) cmd.Parameters.Add(new SqliteParameter("$" + (i + 1), DBNull.Value));
            commands[sql] = cmd;
        }
        cmd.Transaction = Transaction;
        for (var i = 0; i < args.Length; i++) cmd.Parameters[i].Value = args[i] ?? DBNull.Value;
        return cmd;
    }

    public override int Exec(string sql, params object?[] args) => Command(sql, args).ExecuteNonQuery();

    public override DbDataReader Reader(string sql, params object?[] args) => Command(sql, args).ExecuteReader();

    // The connection's last row id: no RETURNING (see SqliteDialect.WritesReturnRows).
    public override long InsertReturningId(string insertSql, params object?[] args)
    {
        Command(insertSql, args).ExecuteNonQuery();
        return raw.sqlite3_last_insert_rowid(connection.Handle);
    }

    public void DisposeCommands()
    {
        foreach (var cmd in commands.Values) cmd.Dispose();
        commands.Clear();
    }
}
