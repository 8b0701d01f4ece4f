using System.Data.Common;
using System.Globalization;
using Dapper;

namespace Zelq.Server.Storage;

/// <summary>
/// One unit of work's view of the database: everything it runs commits or is undone together.
/// Parameters are positional, written $1, $2, … in the order given; rows map to types by column name.
/// </summary>
internal abstract class WriteContext(SqlDialect dialect)
{
    public SqlDialect Dialect { get; } = dialect;

    public abstract int Exec(string sql, params object?[] args);

    public abstract DbDataReader Reader(string sql, params object?[] args);

    /// <summary>Runs an INSERT of one row into a table keyed by an auto-numbered <c>id</c> and answers the row's id.</summary>
    public virtual long InsertReturningId(string insertSql, params object?[] args) =>
        ScalarLong(insertSql + " RETURNING id", args) ?? throw new InvalidOperationException("The insert answered no id.");

    public object? Scalar(string sql, params object?[] args)
    {
        using var r = Reader(sql, args);
        return r.Read() && !r.IsDBNull(0) ? r.GetValue(0) : null;
    }

    public long? ScalarLong(string sql, params object?[] args) =>
        Scalar(sql, args) is { } v ? Convert.ToInt64(v, CultureInfo.InvariantCulture) : null;

    public List<T> Query<T>(string sql, params object?[] args)
    {
        using var r = Reader(sql, args);
        var list = new List<T>();
        if (!r.HasRows) return list;
        var parse = r.GetRowParser<T>();
        while (r.Read()) list.Add(parse(r));
        return list;
    }

    public T? First<T>(string sql, params object?[] args) where T : class
    {
        using var r = Reader(sql, args);
        if (!r.Read()) return null;
        return r.GetRowParser<T>()(r);
    }
}
