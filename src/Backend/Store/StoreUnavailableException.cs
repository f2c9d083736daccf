namespace Tessera.Backend.Store;

/// <summary>
/// The database cannot be used: locked by another process past the wait, missing, or failing. The message is fit
/// for a client to read (no paths); the inner exception holds the database's own error for the server's log.
/// </summary>
public sealed class StoreUnavailableException : Exception
{
    public StoreUnavailableException(string message, Exception? inner = null) : base(message, inner)
    {
    }
}
