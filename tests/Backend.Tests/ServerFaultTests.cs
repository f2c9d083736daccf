/*
 * Runs 40 load clients against two server processes on one PostgreSQL database, causes a fault in
 * the middle, and compares what the clients were told with what the database holds. Both tests
 * keep one order: start the load without awaiting it, cause the fault, undo it, let the load run
 * on, raise the stop flag, await the load, and only then count and check. The nested fixture owns
 * the cluster, and each test makes a database of its own on it. A summary line goes to the report
 * before the assertions, so a failed run is described too.
 */
using System.Diagnostics;
using System.Net;
using Backend.Tests.Support;
using Tessera.Backend.Testing;

namespace Backend.Tests;

/// <summary>
/// Faults under load, on a PostgreSQL cluster of this class's own with fsync on (so a commit is on disk when it is
/// answered): a server killed outright and started again, and the database stopped for a few seconds. Whatever
/// was answered as accepted must be in the database exactly once, and the servers must come back by themselves.
/// </summary>
public sealed class ServerFaultTests(ServerFaultTests.DurableCluster cluster, TestReport report)
    : IClassFixture<ServerFaultTests.DurableCluster>, IClassFixture<TestReport>
{
    [Fact]
    public async Task AServerKilledMidLoadLosesNothingItAcceptedAndRetriesCountOnce()
    {
        var database = await cluster.Cluster.CreateDatabaseAsync();
        await using var doomed = await BackendProcess.StartAsync(LoadRun.ServerSettings(database));
        await using var steady = await BackendProcess.StartAsync(LoadRun.ServerSettings(database));
        Uri[] servers = [doomed.Address, steady.Address];
        using var http = LoadRun.Http();
        var clients = LoadRun.Clients(40, servers, http, seed: 900);
        // Shared between this method and the running load through the lambda below, hence the
        // volatile write and reads.
        var stop = false;

        // Not awaited here, so the load runs while the test goes on. The number of operations is a
        // ceiling; the flag is what normally ends the run.
        var load = LoadRun.RunAsync(clients, maxOperations: 100_000, keepGoing: () => !Volatile.Read(ref stop));
        await Task.Delay(1500);
        // A snapshot taken while the clients are still counting, used only to show that the load
        // was flowing before the kill.
        var acceptedBeforeKill = clients.Sum(c => c.Counts.Accepted);
        // The other server stays up, so part of the load still has somewhere to go while this one
        // is down.
        await doomed.KillAsync();
        await Task.Delay(1000);
        // The address was copied into servers before the kill, so the process has to come back on
        // the same one to be reached again.
        await doomed.StartAgainAsync();
        await Task.Delay(1500);
        Volatile.Write(ref stop, true);
        // Counts and database keep moving until the load has ended, so nothing is summed or
        // checked before this.
        await load;

        var counts = LoadCounts.Sum(clients.Select(c => c.Counts));
        var check = await LoadCheck.RunAsync(database, clients, servers);
        report.Line($"Server killed (SIGKILL) mid-load and started again, {clients.Count} clients: {counts}; {check}");

        // This and the next assertion show that the fault really hit a busy server; without them
        // the checks below could pass on a run that tested nothing.
        Assert.True(acceptedBeforeKill > 100, $"only {acceptedBeforeKill} updates were accepted before the kill");
        Assert.True(counts.NoAnswer > 0, "the kill should have cut some requests off");
        // Every accepted update is found, none twice and none missing.
        Assert.Equal((check.Accepted, 0, 0), (check.Found, check.Duplicates, check.Lost));
        Assert.Equal((check.BatchesAccepted, check.EventsAccepted), (check.BatchesFound, check.EventsStored));
        Assert.Equal((0, 0), (check.Misranked, check.DifferingBoards));
        Assert.Equal(0, counts.StaleReads);
        Assert.Empty(LoadRun.LeakedSecrets(clients, doomed, steady));
    }

    [Fact]
    public async Task WhileTheDatabaseIsDownServersAnswerUnavailableAtOnceAndRecoverByThemselves()
    {
        var database = await cluster.Cluster.CreateDatabaseAsync();
        await using var first = await BackendProcess.StartAsync(LoadRun.ServerSettings(database));
        await using var second = await BackendProcess.StartAsync(LoadRun.ServerSettings(database));
        Uri[] servers = [first.Address, second.Address];
        using var http = LoadRun.Http();
        var clients = LoadRun.Clients(40, servers, http, seed: 700);
        var stop = false;
        // Taken before the load starts, as a base for the thread counts in the report; no
        // assertion uses them.
        var threadsBefore = Threads(first, second);

        var load = LoadRun.RunAsync(clients, maxOperations: 100_000, keepGoing: () => !Volatile.Read(ref stop));
        await Task.Delay(1500);
        // Stops the cluster for the whole class. xUnit runs the tests of one class one after
        // another, so the other test is not disturbed as long as the cluster is started again.
        await cluster.Cluster.StopAsync();
        var down = Stopwatch.StartNew();
        // This polling is also what keeps the database down: the cluster is started again only
        // after it returns.
        var health = await HealthDuringOutageAsync(http, servers, TimeSpan.FromSeconds(3));
        var threadsDown = Threads(first, second);
        // Read before the cluster starts again, so 503 answers given during the recovery are not
        // included.
        var unavailableWhileDown = clients.Sum(c => c.Counts.Unavailable);
        await cluster.Cluster.StartAgainAsync();
        var outage = down.Elapsed;
        // The base for measuring recovery: with 500 accepted here and 900 two seconds later, 400
        // came after the restart, and more than 100 are required.
        var acceptedBack = clients.Sum(c => c.Counts.Accepted);
        await Task.Delay(2000);
        var acceptedSinceBack = clients.Sum(c => c.Counts.Accepted) - acceptedBack;
        Volatile.Write(ref stop, true);
        await load;

        var counts = LoadCounts.Sum(clients.Select(c => c.Counts));
        var check = await LoadCheck.RunAsync(database, clients, servers);
        // A client that never saw a 503 contributes 0, so the limit below has meaning only
        // together with the check that some requests met the outage.
        var slowest503 = clients.Max(c => c.SlowestByStatus.GetValueOrDefault(503));
        report.Line($"PostgreSQL stopped for {outage.TotalSeconds:0.0} s under load, {clients.Count} clients: {counts}; " +
            $"health while down: {string.Join(", ", health.Distinct())}; slowest 503 {slowest503:0} ms; " +
            $"server threads {string.Join("/", threadsBefore)} before, {string.Join("/", threadsDown)} while down; " +
            $"updates accepted in the 2 s after it was back {acceptedSinceBack}; {check}");

        Assert.True(unavailableWhileDown > 0, "no request met the outage");
        Assert.All(health, status => Assert.Equal(HttpStatusCode.ServiceUnavailable, status));
        // Answered, not left waiting: well inside the database's connect timeout (3 s) and the client's (15 s).
        Assert.True(slowest503 < 3000, $"a 503 took {slowest503:0} ms");
        // Unlike in the kill test both servers stay up here, so no request may go without an
        // answer.
        Assert.Equal(0, counts.NoAnswer);
        Assert.True(acceptedSinceBack > 100, $"only {acceptedSinceBack} updates were accepted after the database was back");
        Assert.Equal((check.Accepted, 0, 0), (check.Found, check.Duplicates, check.Lost));
        Assert.Equal((check.BatchesAccepted, check.EventsAccepted), (check.BatchesFound, check.EventsStored));
        Assert.Equal((0, 0), (check.Misranked, check.DifferingBoards));
        Assert.Empty(LoadRun.LeakedSecrets(clients, first, second));
    }

    /// <summary>Both servers' health, asked again and again while the database is down.</summary>
    private static async Task<List<HttpStatusCode>> HealthDuringOutageAsync(HttpClient http, Uri[] servers, TimeSpan length)
    {
        var statuses = new List<HttpStatusCode>();
        var clock = Stopwatch.StartNew();
        // The time is looked at only between rounds, so the last round and its pause can run a
        // little past the length.
        while (clock.Elapsed < length)
        {
            foreach (var server in servers)
            {
                using var response = await http.GetAsync(new Uri(server, "/v1/health"));
                statuses.Add(response.StatusCode);
            }
            await Task.Delay(200);
        }
        return statuses;
    }

    /// <summary>
    /// Keeps the order of the arguments, so the figures before and during the outage line up in the
    /// report.
    /// </summary>
    private static int[] Threads(params BackendProcess[] servers) => servers.Select(s => s.ThreadCount()).ToArray();

    /// <summary>This class's own cluster, durable, which its tests stop and start.</summary>
    public sealed class DurableCluster : IAsyncLifetime
    {
        /// <summary>
        /// Null until InitializeAsync has finished, which xUnit awaits before the first test of the
        /// class.
        /// </summary>
        private PostgresCluster? _cluster;

        public PostgresCluster Cluster => _cluster ?? throw new InvalidOperationException("The cluster has not started.");

        public async Task InitializeAsync() => _cluster = await PostgresCluster.StartAsync(durable: true);

        public async Task DisposeAsync()
        {
            // If the start failed there is no cluster to dispose.
            if (_cluster is not null) await _cluster.DisposeAsync();
        }
    }
}
