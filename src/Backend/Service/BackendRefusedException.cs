namespace Tessera.Backend.Service;

/// <summary>A request the service refused, with a short reason a player or developer can read.</summary>
public sealed class BackendRefusedException : Exception
{
    public BackendRefusedException(BackendRefusal reason, string detail, Exception? inner = null)
        : base(detail, inner)
    {
        Reason = reason;
    }

    public BackendRefusal Reason { get; }

    /// <summary>The readable reason (the exception's message); never holds a secret or a ticket.</summary>
    public string Detail => Message;
}
