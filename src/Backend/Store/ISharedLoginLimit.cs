namespace Tessera.Backend.Store;

/// <summary>
/// A log-in budget per client address kept in the database, so it holds however many servers the address's
/// log-ins are spread over. Implemented by the stores that several servers share.
/// </summary>
public interface ISharedLoginLimit
{
    /// <summary>
    /// Takes one log-in from the address's token bucket (<paramref name="burst"/> tokens, refilled by
    /// <paramref name="perMinute"/> a minute). Zero when granted, else how long until the next token.
    /// </summary>
    Task<TimeSpan> TryTakeLoginAsync(string address, int burst, int perMinute, DateTimeOffset now,
        CancellationToken cancellation);
}
