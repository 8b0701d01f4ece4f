namespace Zelq.Server.Storage;

/// <summary>
/// What differs between the databases the store runs on. The area stores write one SQL text for
/// both; only the pieces here are filled in per database.
/// </summary>
internal abstract class SqlDialect
{
    public abstract string Name { get; }

    /// <summary>Column type of an auto-numbered 64-bit primary key; written <c>{id}</c> in migrations.</summary>
    public abstract string AutoIdColumn { get; }

    /// <summary>
    /// Appended to a read whose row a later write of the same unit depends on. Empty where one writer
    /// already runs every unit alone.
    /// </summary>
    public abstract string ForUpdate { get; }

    /// <summary>Like <see cref="ForUpdate"/>, but other units may hold the same row at once; a writer of the row waits.</summary>
    public abstract string ForShare { get; }

    /// <summary><see cref="ForShare"/> of the rows of one table of a join (the other side of an outer join cannot be held).</summary>
    public string ForShareOf(string alias) => ForShare.Length == 0 ? "" : ForShare + " OF " + alias;

    /// <summary>True when <paramref name="ex"/> reports a broken unique or primary key.</summary>
    public abstract bool IsUniqueViolation(Exception ex);

    /// <summary>A migration's text with the dialect's pieces filled in.</summary>
    public string Schema(string sql) => sql.Replace("{id}", AutoIdColumn, StringComparison.Ordinal);
}
