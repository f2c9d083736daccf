namespace Tessera.Game.Platform.Backend;

/// <summary>A request to the game backend that did not succeed, carrying the error its handler receives.</summary>
public sealed class BackendCallException : Exception
{
    public BackendCallException(BackendError error, Exception? inner = null) : base(error.Report, inner) => Error = error;

    public BackendCallException(BackendErrorKind kind, string report, Exception? inner = null) : this(new BackendError(kind, report), inner) { }

    public BackendError Error { get; }
}
