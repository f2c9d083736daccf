namespace Tessera.Backend;

/// <summary>The server cannot start: its settings or its database file cannot be used. The message says which.</summary>
public sealed class BackendStartException : Exception
{
    public BackendStartException(string message, Exception? inner = null) : base(message, inner)
    {
    }
}
