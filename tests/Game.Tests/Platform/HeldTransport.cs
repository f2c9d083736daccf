/*
 * Keeps a list of the backend calls made to it and leaves each one unfinished until the test
 * completes its Answer. The request methods all go through Hold, which adds the Call and then
 * awaits the answer. Client workers add to the list while the test reads it, so both sides take
 * the lock on _calls.
 */
using Tessera.Game.Platform;
using Tessera.Game.Platform.Backend;

namespace Tessera.Game.Tests.Platform;

/// <summary>A transport whose every call waits until the test answers it, so a client's order and handlers can be watched.</summary>
internal sealed class HeldTransport(bool concurrent = true) : IBackendTransport
{
    public sealed record Call(string Kind, string? Ticket, string Detail, TaskCompletionSource<object?> Answer);

    private readonly List<Call> _calls = new();

    public string Describe => "the held transport";
    public string TitleId { get; set; } = "";
    public bool RunsConcurrently => concurrent;
    public bool IsServer => true;

    public IReadOnlyList<Call> Calls
    {
        // Returns a copy, so a test can index or count it while workers go on adding calls.
        get { lock (_calls) return _calls.ToList(); }
    }

    /// <summary>Waits until the client has made this many calls (they start on worker threads).</summary>
    public void WaitForCalls(int count)
    {
        // At least this many is enough: a surplus call passes here, and a test that minds must
        // check for it separately.
        Assert.True(SpinWait.SpinUntil(() => Calls.Count >= count, TimeSpan.FromSeconds(5)), $"{Calls.Count} calls, not {count}");
    }

    public Task<TransportLogin> LoginAsync(string deviceId, string secret) =>
        Hold<TransportLogin>("login", null, deviceId + " " + secret);

    public Task<string> SetDisplayNameAsync(string ticket, string displayName) => Hold<string>("display name", ticket, displayName);

    public Task UpdateStatisticsAsync(string ticket, string updateId, IReadOnlyList<StatisticUpdate> statistics) =>
        Hold<object?>("statistics", ticket, updateId);

    public Task<IReadOnlyList<BackendLeaderboardEntry>> GetLeaderboardAroundPlayerAsync(string ticket, string statisticName, int maxResults) =>
        Hold<IReadOnlyList<BackendLeaderboardEntry>>("leaderboard", ticket, $"{statisticName} {maxResults}");

    public Task SendEventsAsync(string ticket, string batchId, IReadOnlyList<AnalyticsEventRecord> events) =>
        Hold<object?>("events", ticket, $"{batchId} {events.Count}");

    public void Dispose() { }

    private async Task<T> Hold<T>(string kind, string? ticket, string detail)
    {
        // Without this option SetResult would run the client's continuation inside the test's own
        // call, on the test's thread.
        var answer = new TaskCompletionSource<object?>(TaskCreationOptions.RunContinuationsAsynchronously);
        // Added before the await, so a call that WaitForCalls has seen can be answered straight
        // away.
        lock (_calls) _calls.Add(new Call(kind, ticket, detail, answer));
        // An exception set on the answer is thrown here into the client; an answer of the wrong
        // type fails at this cast, also on the client's side.
        return (T)(await answer.Task.ConfigureAwait(false))!;
    }
}
