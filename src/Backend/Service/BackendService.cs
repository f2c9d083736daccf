/*
 * Turns each request into checks, calls on the player store, and then either an answer record or a
 * BackendRefusedException. A public call that carries a ticket goes through AuthenticateAsync
 * first, which yields the player's store key, and then into the internal overload that takes that
 * key, so a bad ticket is refused before the request is looked at. Inputs are checked before the
 * store call they feed, so an invalid batch or name changes nothing. Asynchronous store calls run
 * inside Guard, which turns StoreUnavailableException into an Unavailable refusal. The fields are
 * set once, in the constructor.
 */
using Microsoft.Extensions.Logging;
using Microsoft.Extensions.Logging.Abstractions;
using Tessera.Backend.Store;
using Tessera.Backend.Store.Sqlite;

namespace Tessera.Backend.Service;

/// <summary>
/// The game backend's rules, shared by the HTTP endpoints and the game's in-process client: log-in by device and
/// install secret, display names, the points statistic, the leaderboard around a player and analytics events
/// (<c>BackendService.Analytics.cs</c>). Every refusal is a
/// <see cref="BackendRefusedException"/> saying what was wrong. Secrets and tickets are never logged.
/// </summary>
public sealed partial class BackendService : IDisposable
{
    private readonly IPlayerStore _store;
    private readonly BackendOptions _options;
    private readonly TimeProvider _time;
    private readonly ILogger _log;
    /// <summary>
    /// True only through OpenSqlite, where the service made the store itself; Dispose closes the
    /// store only then.
    /// </summary>
    private readonly bool _ownsStore;

    /// <summary>
    /// The store passed in stays the caller's: disposing the service leaves it open.
    /// </summary>
    public BackendService(IPlayerStore store, BackendOptions? options = null, TimeProvider? time = null,
        ILogger<BackendService>? log = null)
        : this(store, options, time, log, ownsStore: false)
    {
    }

    private BackendService(IPlayerStore store, BackendOptions? options, TimeProvider? time, ILogger? log, bool ownsStore)
    {
        _store = store;
        _options = options ?? new BackendOptions();
        _time = time ?? TimeProvider.System;
        _log = log ?? NullLogger.Instance;
        _ownsStore = ownsStore;
        // UpdateStatisticsAsync checks values only against MaxGamePoints, so a setting beyond
        // SqlitePlayerStore.MaxPoints must fail here, whichever store is given. Both ends, 0 and
        // 4194303, are accepted.
        if (_options.MaxGamePoints is < 0 or > SqlitePlayerStore.MaxPoints)
            throw new ArgumentOutOfRangeException(nameof(options), "MaxGamePoints must be from 0 to 4194303.");
    }

    /// <summary>A service on its own SQLite file (made when missing), which it closes when disposed.</summary>
    public static BackendService OpenSqlite(string databasePath, BackendOptions? options = null, TimeProvider? time = null)
    {
        try
        {
            return new BackendService(new SqlitePlayerStore(databasePath), options, time, log: null, ownsStore: true);
        }
        catch (StoreUnavailableException e)
        {
            // No service exists yet whose Guard could translate this, so a database that cannot be
            // opened is turned into the same Unavailable refusal here.
            throw new BackendRefusedException(BackendRefusal.Unavailable, e.Message, e);
        }
    }

    public BackendOptions Options => _options;

    /// <summary>Logs a device in, making its account on first sight; a known device must bring its own secret.</summary>
    public async Task<LoginAnswer> LoginAsync(LoginRequest request, CancellationToken cancellation = default)
    {
        ArgumentNullException.ThrowIfNull(request);
        if (!Secrets.IsValidDeviceId(request.DeviceId))
            throw Invalid($"deviceId must be 1 to {Secrets.MaxDeviceIdLength} letters, digits, '-', '_', '.' or ':'.");
        if (!Secrets.IsValidSecret(request.Secret))
            throw Invalid($"secret must be {Secrets.MinSecretLength} to {Secrets.MaxSecretLength} characters of base64, base64url or hex.");

        // One clock reading serves the account's creation, the ticket's expiry and the dropping of
        // old tickets, so the three agree.
        var now = _time.GetUtcNow();
        var secretHash = Secrets.Hash(request.Secret!);
        // Finding and creating are one store call, so no other log-in can slip in between two
        // steps here. The new player id is made every time but matters only when the device has no
        // account yet.
        var lookup = await Guard(() => _store.FindOrCreateAsync(request.DeviceId!, secretHash, Secrets.NewPlayerId(), now, cancellation)).ConfigureAwait(false);
        // A new account was just stored with this secret's hash, so only an existing one needs
        // comparing.
        if (!lookup.Created && !Secrets.Matches(request.Secret!, lookup.Player.SecretHash))
        {
            _log.LogWarning("Refused a log-in to player {PlayerId}: the secret does not match", lookup.Player.PlayerId);
            throw new BackendRefusedException(BackendRefusal.Unauthenticated, "The secret does not match this device's account.");
        }

        // The plain ticket goes only into the answer; the store gets its hash, so a lost ticket
        // cannot be read back and the player must log in again.
        var ticket = Secrets.NewTicket();
        var expiresAt = now + _options.TicketLifetime;
        // This must finish before the answer is returned, or the client could hold a ticket that
        // AuthenticateAsync does not find. Passing the current time lets the store drop the
        // player's expired tickets as well.
        await Guard(() => _store.AddTicketAsync(lookup.Player.Key, Secrets.Hash(ticket), expiresAt, now, cancellation)).ConfigureAwait(false);
        if (lookup.Created) _log.LogInformation("Made player {PlayerId}", lookup.Player.PlayerId);
        return new LoginAnswer(lookup.Player.PlayerId, lookup.Created, lookup.Player.DisplayName, ticket, expiresAt);
    }

    /// <summary>Sets the ticket's player's display name; the answer holds the name as stored.</summary>
    public async Task<DisplayNameAnswer> SetDisplayNameAsync(string? ticket, DisplayNameRequest request,
        CancellationToken cancellation = default) =>
        await SetDisplayNameAsync(await AuthenticateAsync(ticket, cancellation).ConfigureAwait(false), request, cancellation).ConfigureAwait(false);

    /// <summary>Takes a batch of statistics for the ticket's player; a repeated update id is answered alike and counts once.</summary>
    public async Task<StatisticsAnswer> UpdateStatisticsAsync(string? ticket, StatisticsRequest request,
        CancellationToken cancellation = default) =>
        await UpdateStatisticsAsync(await AuthenticateAsync(ticket, cancellation).ConfigureAwait(false), request, cancellation).ConfigureAwait(false);

    /// <summary>At most <paramref name="maxResults"/> leaderboard entries around the ticket's player, in rank order.</summary>
    public async Task<LeaderboardAnswer> GetLeaderboardAroundAsync(string? ticket, string? statistic, int maxResults,
        CancellationToken cancellation = default) =>
        await GetLeaderboardAroundAsync(await AuthenticateAsync(ticket, cancellation).ConfigureAwait(false), statistic, maxResults, cancellation).ConfigureAwait(false);

    /// <summary>Completes when the store can be used; refuses with <see cref="BackendRefusal.Unavailable"/> when not.</summary>
    public Task CheckHealthAsync(CancellationToken cancellation = default) => Guard(() => _store.CheckAsync(cancellation));

    /// <summary>The store key of a ticket's player; refuses a missing, malformed, unknown or expired ticket.</summary>
    internal async Task<long> AuthenticateAsync(string? ticket, CancellationToken cancellation)
    {
        if (string.IsNullOrEmpty(ticket))
            throw new BackendRefusedException(BackendRefusal.Unauthenticated, "A session ticket is required; log in first.");
        // A wrong length or character is refused here, which spares the hash and the database
        // lookup.
        if (!Secrets.LooksLikeTicket(ticket))
            throw new BackendRefusedException(BackendRefusal.Unauthenticated, "The session ticket is not one this service issued.");
        // The store compares the expiry with this service's clock and gives null for unknown and
        // expired tickets alike, so the refusal below cannot tell them apart.
        var player = await Guard(() => _store.FindTicketAsync(Secrets.Hash(ticket), _time.GetUtcNow(), cancellation)).ConfigureAwait(false);
        return player ?? throw new BackendRefusedException(BackendRefusal.Unauthenticated,
            "The session ticket is unknown or has expired; log in again.");
    }

    /// <summary>
    /// Trusts the key it is given: callers must have it from AuthenticateAsync, as nothing here
    /// checks that the player exists.
    /// </summary>
    internal async Task<DisplayNameAnswer> SetDisplayNameAsync(long player, DisplayNameRequest request, CancellationToken cancellation)
    {
        ArgumentNullException.ThrowIfNull(request);
        // From here on the normalised name is used, not the requested one: "  Ann   Lee " becomes
        // "Ann Lee", with the uniqueness key "ann lee".
        if (!DisplayNames.TryNormalise(request.DisplayName, out var name, out var problem)) throw Invalid(problem);
        // The store decides on uniqueness while it writes; a separate check beforehand would let
        // two players take one name at once. Only another player's name blocks, so a player may
        // change the case of their own.
        var set = await Guard(() => _store.TrySetDisplayNameAsync(player, name, DisplayNames.UniquenessKey(name), cancellation)).ConfigureAwait(false);
        if (!set) throw new BackendRefusedException(BackendRefusal.NameTaken, "That display name is taken by another player.");
        return new DisplayNameAnswer(name);
    }

    internal async Task<StatisticsAnswer> UpdateStatisticsAsync(long player, StatisticsRequest request, CancellationToken cancellation)
    {
        ArgumentNullException.ThrowIfNull(request);
        if (!IsValidUpdateId(request.UpdateId))
            throw Invalid("updateId must be 1 to 64 letters, digits, '-' or '_'.");
        // A null list, an empty one and one that is too long get the same refusal; past this line
        // there is at least one update.
        if (request.Statistics is not { Count: > 0 } statistics || statistics.Count > _options.MaxStatisticsPerUpdate)
            throw Invalid($"statistics must hold 1 to {_options.MaxStatisticsPerUpdate} updates.");
        // Lies below every valid value, so the first update replaces it, and a game of 0 points is
        // still recorded as 0.
        var best = -1;
        // The loop only checks and compares. Nothing is stored until it ends, so one bad update
        // refuses the whole batch.
        foreach (var update in statistics)
        {
            if (update is null) throw Invalid("A statistic update is missing.");
            if (update.Name != StatisticNames.GamePoints)
                throw Invalid($"Unknown statistic; the one statistic is \"{StatisticNames.GamePoints}\".");
            if (update.Value < 0 || update.Value > _options.MaxGamePoints)
                throw Invalid($"\"{StatisticNames.GamePoints}\" must be from 0 to {_options.MaxGamePoints}, what one game can score.");
            // Only the highest value goes to the store: 120, 300 and 80 take best from -1 to 120,
            // then 300, where it stays.
            best = Math.Max(best, update.Value);
        }
        // The store's false for a repeated update id is dropped on purpose of the contract: a
        // client that retries gets the same accepted answer, and nothing is counted twice.
        await Guard(() => _store.RecordPointsAsync(player, request.UpdateId!, best, _time.GetUtcNow(), cancellation)).ConfigureAwait(false);
        return new StatisticsAnswer(Accepted: true);
    }

    internal async Task<LeaderboardAnswer> GetLeaderboardAroundAsync(long player, string? statistic, int maxResults,
        CancellationToken cancellation)
    {
        if (statistic != StatisticNames.GamePoints)
            throw Invalid($"Unknown statistic; the one statistic is \"{StatisticNames.GamePoints}\".");
        if (maxResults < 1 || maxResults > _options.MaxLeaderboardResults)
            throw Invalid($"maxResults must be from 1 to {_options.MaxLeaderboardResults}.");
        // A player without points is no error: the store then gives the top of the board.
        var rows = await Guard(() => _store.AroundAsync(player, maxResults, cancellation)).ConfigureAwait(false);
        // The checked cast makes a rank above 2147483647 throw OverflowException instead of
        // wrapping to a negative position. ToList runs the conversion here, not later when the
        // answer is read.
        return new LeaderboardAnswer(rows.Select(r => new LeaderboardEntry(checked((int)r.Position), r.PlayerId, r.DisplayName, r.Points)).ToList());
    }

    public void Dispose()
    {
        if (_ownsStore) _store.Dispose();
    }

    /// <summary>
    /// Null fails the length pattern, so it is refused like an empty id. Only ASCII letters and
    /// digits pass; "é" does not.
    /// </summary>
    private static bool IsValidUpdateId(string? id) =>
        id is { Length: > 0 and <= 64 } && id.All(c => char.IsAsciiLetterOrDigit(c) || c is '-' or '_');

    private static BackendRefusedException Invalid(string detail) => new(BackendRefusal.Invalid, detail);

    /// <summary>
    /// Takes a function rather than a started task, so an exception thrown before the store returns
    /// its task is caught too. Cancellation and other exceptions pass through unchanged.
    /// </summary>
    private async Task<T> Guard<T>(Func<Task<T>> work)
    {
        try
        {
            return await work().ConfigureAwait(false);
        }
        catch (StoreUnavailableException e)
        {
            _log.LogError(e, "The player store refused a request: {Reason}", e.Message);
            throw new BackendRefusedException(BackendRefusal.Unavailable, e.Message, e);
        }
    }

    /// <summary>
    /// Lets store calls without a result share the translation above; the true is only a filler and
    /// carries no meaning.
    /// </summary>
    private Task<bool> Guard(Func<Task> work) => Guard(async () =>
    {
        await work().ConfigureAwait(false);
        return true;
    });
}
