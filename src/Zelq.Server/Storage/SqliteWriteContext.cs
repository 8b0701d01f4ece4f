using Microsoft.Data.Sqlite;
using SQLitePCL;

namespace Zelq.Server.Storage;

/// <summary>
/// The writer connection as seen by one unit of work: prepared commands are cached per SQL text
/// and bound to the batch's transaction. Parameters are named $1, $2, … in the order given.
/// </summary>
internal sealed class SqliteWriteContext(SqliteConnection connection)
{
    private readonly Dictionary<string, SqliteCommand> commands = new(StringComparer.Ordinal);

    public SqliteTransaction? Transaction { get; set; }

    public SqliteCommand Command(string sql, params object?[] args)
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

    public int Exec(string sql, params object?[] args) => Command(sql, args).ExecuteNonQuery();

    public object? Scalar(string sql, params object?[] args)
    {
        var value = Command(sql, args).ExecuteScalar();
        return value is DBNull ? null : value;
    }

    /// <summary>The row id of the last row inserted on the writer connection, without a statement.</summary>
    public long LastInsertRowId => raw.sqlite3_last_insert_rowid(connection.Handle);

    public long? ScalarLong(string sql, params object?[] args) => Scalar(sql, args) is { } v ? Convert.ToInt64(v, System.Globalization.CultureInfo.InvariantCulture) : null;

    public void DisposeCommands()
    {
        foreach (var cmd in commands.Values) cmd.Dispose();
        commands.Clear();
    }
}
