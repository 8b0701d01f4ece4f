using System.Data.Common;
using Npgsql;

namespace Zelq.Server.Storage;

/// <summary>A writer connection's transaction as one unit of work sees it; statements are prepared by the connection once used often.</summary>
internal sealed class PostgresWriteContext(NpgsqlConnection connection) : WriteContext(PostgresDialect.Instance)
{
    public NpgsqlTransaction? Transaction { get; set; }

    /// <summary>Statements of the current unit that the database answered.</summary>
    public int Answered { get; set; }

    private NpgsqlCommand Command(string sql, object?[] args)
    {
        var cmd = new NpgsqlCommand(sql, connection, Transaction);
        // Unnamed parameters bind to $1, $2, … in order.
        foreach (var arg in args) cmd.Parameters.Add(new NpgsqlParameter { Value = arg ?? DBNull.Value });
        return cmd;
    }

    public override int Exec(string sql, params object?[] args)
    {
        using var cmd = Command(sql, args);
        var rows = cmd.ExecuteNonQuery();
        Answered++;
        return rows;
    }

    public override DbDataReader Reader(string sql, params object?[] args)
    {
#pragma warning disable CA2000 // an unprepared command holds nothing once run; the reader is the caller's to dispose
        var reader = Command(sql, args).ExecuteReader();
#pragma warning restore CA2000
        Answered++;
        return reader;
    }
}
