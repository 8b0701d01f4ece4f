using Microsoft.Data.Sqlite;

namespace Zelq.Server.Storage;

internal sealed class SqliteDialect : SqlDialect
{
    private const int ConstraintError = 19;
    private const int ExtendedPrimaryKey = 1555;
    private const int ExtendedUnique = 2067;

    public static SqliteDialect Instance { get; } = new();

    public override string Name => "sqlite";

    // Only INTEGER PRIMARY KEY is the row id itself; any other spelling adds a second key.
    public override string AutoIdColumn => "INTEGER PRIMARY KEY";

    // The single writer runs units one after the other, so a read can change under no unit.
    public override string ForUpdate => "";

    // SQLite runs RETURNING through a temporary trigger whose cost grows with the pages the unit's
    // savepoint has already changed: a settlement's thousands of credits after its ticket updates took
    // seconds that way. A read of the row after the write costs the same however large the unit.
    public override bool WritesReturnRows => false;

    public override string? ShareEventGate => null;

    public override string? ExclusiveEventGate => null;

    public override bool IsUniqueViolation(Exception ex) =>
        ex is SqliteException { SqliteErrorCode: ConstraintError } e && e.SqliteExtendedErrorCode is ExtendedUnique or ExtendedPrimaryKey;
}
