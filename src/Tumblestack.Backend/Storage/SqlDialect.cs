using System.Data.Common;

namespace Tumblestack.Backend.Storage;

/// <summary>
/// What differs between the two databases: how a connection is opened, the schema's statements, how a
/// migration keeps other servers out, and how a duplicate key is reported. Every other statement of the
/// store is the same text on both (named parameters, RETURNING).
/// </summary>
public abstract class SqlDialect : IAsyncDisposable
{
    /// <summary>A description for the log: never the password.</summary>
    public abstract string Describe { get; }

    /// <summary>The schema, one entry per version; entry k brings version k to version k + 1.</summary>
    public abstract IReadOnlyList<string[]> Migrations { get; }

    /// <summary>
    /// One writer at a time inside this process, where the database allows only one anyway (SQLite): waiting
    /// here is cheaper than every writer retrying on a busy file. Null where the database queues writers itself.
    /// </summary>
    public virtual SemaphoreSlim? WriteGate => null;

    public abstract Task<DbConnection> OpenAsync(CancellationToken ct);

    /// <summary>Makes the schema migration exclusive across every server sharing the database.</summary>
    public abstract Task LockForMigrationAsync(DbConnection connection, DbTransaction transaction, CancellationToken ct);

    public abstract bool IsUniqueViolation(DbException e);

    public async ValueTask DisposeAsync()
    {
        await DisposeAsyncCore();
        GC.SuppressFinalize(this);
    }

    protected virtual ValueTask DisposeAsyncCore() => ValueTask.CompletedTask;
}
