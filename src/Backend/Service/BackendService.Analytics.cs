using System.Globalization;
using Microsoft.Extensions.Logging;
using Tessera.Backend.Store;

namespace Tessera.Backend.Service;

// Analytics events: batches of the game's known events, stored once per batch id, and their counts per day.
public sealed partial class BackendService
{
    /// <summary>
    /// Stores a batch of the ticket's player's analytics events; a repeated batch id is answered as the first was and
    /// stores nothing. The events keep no device or player identifier.
    /// </summary>
    public async Task<EventBatchAnswer> RecordEventsAsync(string? ticket, EventBatchRequest request,
        CancellationToken cancellation = default) =>
        await RecordEventsAsync(await AuthenticateAsync(ticket, cancellation).ConfigureAwait(false), request, cancellation).ConfigureAwait(false);

    /// <summary>
    /// The events stored per name per day (UTC) from <paramref name="from"/> to <paramref name="to"/>, both included;
    /// without them, the 30 days up to today. Callers check who may ask (the HTTP layer wants the operator key).
    /// </summary>
    public async Task<EventSummaryAnswer> SummariseEventsAsync(DateOnly? from, DateOnly? to, CancellationToken cancellation = default)
    {
        var last = to ?? DateOnly.FromDateTime(_time.GetUtcNow().UtcDateTime);
        var first = from ?? last.AddDays(-29);
        if (first > last) throw Invalid("from must not be later than to.");
        if (last.DayNumber - first.DayNumber + 1 > _options.MaxSummaryDays)
            throw Invalid($"A summary covers at most {_options.MaxSummaryDays} days.");
        var rows = await Guard(() => _store.CountEventsAsync(DayOf(first), DayOf(last), cancellation)).ConfigureAwait(false);
        return new EventSummaryAnswer(Format(first), Format(last),
            rows.Select(r => new EventDayCount(Format(DateOnly.FromDayNumber((int)(r.Day + Epoch.DayNumber))), r.Name, r.Events)).ToList());
    }

    internal async Task<EventBatchAnswer> RecordEventsAsync(long player, EventBatchRequest request, CancellationToken cancellation)
    {
        ArgumentNullException.ThrowIfNull(request);
        var events = EventBatches.Check(request, _options.MaxEventsPerBatch);
        var now = _time.GetUtcNow();
        var (stored, first) = await Guard(() => _store.RecordEventsAsync(player, request.BatchId!, events, now, DayOf(now), cancellation))
            .ConfigureAwait(false);
        if (!first) _log.LogInformation("A repeated event batch was answered as its first ({Events} events) and stored nothing", stored);
        return new EventBatchAnswer(Accepted: true, Events: stored);
    }

    private static readonly DateOnly Epoch = new(1970, 1, 1);

    /// <summary>The day number the store counts events by: whole days since 1970-01-01, UTC.</summary>
    private static long DayOf(DateTimeOffset moment) => DayOf(DateOnly.FromDateTime(moment.UtcDateTime));

    private static long DayOf(DateOnly day) => day.DayNumber - Epoch.DayNumber;

    private static string Format(DateOnly day) => day.ToString("yyyy-MM-dd", CultureInfo.InvariantCulture);
}
