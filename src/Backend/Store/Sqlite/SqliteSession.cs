using Microsoft.Data.Sqlite;

namespace Tessera.Backend.Store.Sqlite;

/// <summary>
/// One open connection with its statements compiled once and kept: SQLite spends more time compiling a statement
/// than running most of ours, so each connection keeps one command per SQL text and only binds new values.
/// </summary>
internal sealed class SqliteSession : IDisposable
{
    private readonly Dictionary<string, SqliteCommand> _commands = new(StringComparer.Ordinal);

    public SqliteSession(SqliteConnection connection, int generation)
    {
        Connection = connection;
        Generation = generation;
    }

    public SqliteConnection Connection { get; }

    /// <summary>Which opening of the database file this connection belongs to (see <see cref="SqliteDatabase"/>).</summary>
    public int Generation { get; }

    public SqliteTransaction? Transaction { get; set; }

    /// <summary>The command for this SQL with these parameter values, in the current transaction. Never dispose it.</summary>
    public SqliteCommand Command(string sql, params (string Name, object Value)[] parameters)
    {
        if (!_commands.TryGetValue(sql, out var command))
        {
            command = Connection.CreateCommand();
            command.CommandText = sql;
            foreach (var (name, value) in parameters) command.Parameters.AddWithValue(name, value);
            _commands[sql] = command;
        }
        else
        {
            foreach (var (name, value) in parameters) command.Parameters[name].Value = value;
        }
        command.Transaction = Transaction;
        return command;
    }

    public void Dispose()
    {
        foreach (var command in _commands.Values) command.Dispose();
        _commands.Clear();
        Connection.Dispose();
    }
}
