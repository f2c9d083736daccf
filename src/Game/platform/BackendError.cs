namespace Tessera.Game.Platform;

/// <summary>The error object every error handler of the game backend receives.</summary>
/// <param name="Report">The readable report: one line, what is logged. It never holds the install's secret or a ticket.</param>
public sealed record BackendError(BackendErrorKind Kind, string Report)
{
    /// <summary>Whether the service could not be used at all (as opposed to refusing this one request).</summary>
    public bool MeansOffline => Kind is BackendErrorKind.Unreachable or BackendErrorKind.ServiceFault;

    /// <summary>Whether the same request may succeed later unchanged: the service was away, busy, or no login had succeeded yet.</summary>
    public bool IsWorthRetrying => Kind is BackendErrorKind.NotLoggedIn or BackendErrorKind.Unreachable or BackendErrorKind.ServiceFault
        or BackendErrorKind.TooFrequent or BackendErrorKind.Unauthorized;

    public override string ToString() => Report;
}
