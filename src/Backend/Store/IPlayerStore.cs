namespace Tessera.Backend.Store;

/// <summary>
/// Where players, tickets, the leaderboard and the analytics events live. The service validates everything before it calls a store;
/// a store keeps its data consistent under concurrent calls and throws <see cref="StoreUnavailableException"/>
/// when its database cannot be used. Every time it needs comes from the caller, so a store keeps no clock.
/// </summary>
public interface IPlayerStore : IDisposable
{
    /// <summary>Completes when the database can be used; throws <see cref="StoreUnavailableException"/> when not.</summary>
    Task CheckAsync(CancellationToken cancellation);

    /// <summary>The player of a device, made with the secret's hash when the device has no account yet.</summary>
    Task<PlayerLookup> FindOrCreateAsync(string deviceId, byte[] secretHash, string newPlayerId, DateTimeOffset now,
        CancellationToken cancellation);

    /// <summary>Keeps a ticket's hash for a player and drops that player's expired tickets.</summary>
    Task AddTicketAsync(long playerKey, byte[] ticketHash, DateTimeOffset expiresAt, DateTimeOffset now,
        CancellationToken cancellation);

    /// <summary>The player a ticket's hash belongs to, or null when it is unknown or expired at <paramref name="now"/>.</summary>
    Task<long?> FindTicketAsync(byte[] ticketHash, DateTimeOffset now, CancellationToken cancellation);

    /// <summary>Gives a player a display name unless another player's name has the same key.</summary>
    Task<bool> TrySetDisplayNameAsync(long playerKey, string displayName, string nameKey, CancellationToken cancellation);

    /// <summary>
    /// Records a batch of points under its update identifier: the player's best rises to <paramref name="points"/>
    /// when it is higher. False when the player already sent this identifier (nothing changes then).
    /// </summary>
    Task<bool> RecordPointsAsync(long playerKey, string updateId, int points, DateTimeOffset now,
        CancellationToken cancellation);

    /// <summary>
    /// Up to <paramref name="maxResults"/> ranked entries around the player, in rank order; the top of the board when
    /// the player has no points yet.
    /// </summary>
    Task<IReadOnlyList<RankedPlayer>> AroundAsync(long playerKey, int maxResults, CancellationToken cancellation);

    /// <summary>
    /// Stores a batch of analytics events under the player's batch identifier, counted on <paramref name="day"/> (days
    /// since 1970-01-01, UTC). When the player already sent this identifier nothing is stored and the answer is the
    /// first batch's count with <c>First</c> false. The events themselves keep no player or device.
    /// </summary>
    Task<(int Events, bool First)> RecordEventsAsync(long playerKey, string batchId, IReadOnlyList<StoredEvent> events,
        DateTimeOffset now, long day, CancellationToken cancellation);

    /// <summary>Events stored per name per day from <paramref name="fromDay"/> to <paramref name="toDay"/> (both included), by day, then name.</summary>
    Task<IReadOnlyList<EventCount>> CountEventsAsync(long fromDay, long toDay, CancellationToken cancellation);
}
