using Microsoft.Data.Sqlite;

namespace Tessera.Backend.Store.Sqlite;

/// <summary>
/// One write waiting for its batch: it runs inside a savepoint, so its own failure is rolled back alone, and its
/// caller hears the outcome only once the batch's commit has succeeded or failed.
/// </summary>
internal abstract class WriteJob
{
    public abstract bool IsDone { get; }

    public abstract void Run(SqliteSession session);

    public abstract void Complete();

    public abstract void Fail(Exception error);
}

/// <summary>A write that gives a result.</summary>
internal sealed class WriteJob<T>(Func<SqliteSession, T> work) : WriteJob
{
    private readonly TaskCompletionSource<T> _outcome = new(TaskCreationOptions.RunContinuationsAsynchronously);
    private T? _result;
    private Exception? _refusal;

    public Task<T> Task => _outcome.Task;

    public override bool IsDone => _outcome.Task.IsCompleted;

    public override void Run(SqliteSession session)
    {
        session.Command("SAVEPOINT write_job").ExecuteNonQuery();
        try
        {
            _result = work(session);
            session.Command("RELEASE write_job").ExecuteNonQuery();
        }
        catch (Exception e) when (e is not SqliteException)
        {
            // The job's own refusal (a rule of the store): undo its statements, keep the rest of the batch.
            session.Command("ROLLBACK TO write_job").ExecuteNonQuery();
            session.Command("RELEASE write_job").ExecuteNonQuery();
            _refusal = e;
        }
    }

    public override void Complete()
    {
        if (_refusal is not null) _outcome.TrySetException(_refusal);
        else _outcome.TrySetResult(_result!);
    }

    public override void Fail(Exception error) => _outcome.TrySetException(error);
}
