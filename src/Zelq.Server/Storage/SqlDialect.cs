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

    /// <summary>
    /// Whether a write reads back what it changed with RETURNING. Where false, the unit reads the row
    /// (or the connection's last row id) in a statement of its own instead.
    /// </summary>
    public abstract bool WritesReturnRows { get; }

    /// <summary>
    /// Takes the event's gate in share mode until the unit ends ($1: the event's id): every purchase
    /// holds it while it checks the event and adds its tickets. Null where units never run side by side.
    /// </summary>
    public abstract string? ShareEventGate { get; }

    /// <summary>Takes the event's gate alone ($1: the event's seq): the close and the draw wait for purchases under way, and later ones see them.</summary>
    public abstract string? ExclusiveEventGate { get; }

    /// <summary>True when <paramref name="ex"/> reports a broken unique or primary key.</summary>
    public abstract bool IsUniqueViolation(Exception ex);

    /// <summary>A migration's text with the dialect's pieces filled in.</summary>
    public string Schema(string sql) => sql.Replace("{id}", AutoIdColumn, StringComparison.Ordinal);
}
