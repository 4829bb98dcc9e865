using System.Data.Common;

namespace Ironclash.Server.Storage;

/// <summary>One queued write: runs inside the writer's batch and is answered only once the batch has committed.</summary>
public sealed class PendingWrite(Func<DbConnection, DbTransaction?, ValueTask> work, Action complete, Action<Exception> fail)
{
    private Exception? _error;

    /// <summary>Runs the work; false when it threw, so the writer rolls back its savepoint.</summary>
    public async ValueTask<bool> RunAsync(DbConnection connection, DbTransaction? transaction)
    {
        try
        {
            await work(connection, transaction);
            return true;
        }
        catch (Exception error)
        {
            _error = error;
            return false;
        }
    }

    /// <summary>After the COMMIT: the result, or the work's own error.</summary>
    public void Complete()
    {
        if (_error is null)
            complete();
        else
            fail(_error);
    }

    /// <summary>The batch did not commit; whatever this write decided may rest on writes that never happened.</summary>
    public void Fail(Exception batchError) => fail(batchError);
}
