/*
 * Drives a GameBackendClient over a HeldTransport, so the test alone decides when and how each
 * call is answered. A request travels in fixed steps: the client calls the transport from a worker
 * thread, WaitForCalls sees it arrive, the test completes its Answer, WaitForAnswers waits for the
 * client to take that in, and world.Step runs the handler. A test that skips a step races the
 * worker or looks for a handler that has not run yet. Calls are found by their position in
 * transport.Calls, where the login is number 0.
 */
using Tessera.Engine.Core;
using Tessera.Game.Platform;
using Tessera.Game.Platform.Backend;

namespace Tessera.Game.Tests.Platform;

/// <summary>The game's backend client: refusals before a login, one handler per request on the game's thread, order, expired tickets.</summary>
public class GameBackendClientTests
{
    /// <summary>
    /// 43 characters of letters, digits and hyphens, the shape InstallSecretTests demands of a real
    /// secret.
    /// </summary>
    private const string Secret = "s3cr3t-s3cr3t-s3cr3t-s3cr3t-s3cr3t-s3cr3t-x";

    // The service sees the machine's identifier tagged with this install's secret digest, never the secret in it.
    private static readonly string SentDeviceId = Tessera.Game.Platform.Backend.InstallDeviceId.For("device", Secret);

    private static (World World, GameBackendClient Client, HeldTransport Transport) Make(bool concurrent = true)
    {
        // The client gets this world's dispatcher, so its handlers wait there until the test calls
        // world.Step.
        var world = new World();
        var transport = new HeldTransport(concurrent);
        return (world, new GameBackendClient(transport, () => Secret, world.Dispatcher), transport);
    }

    private static TransportLogin Login(string ticket = "ticket-1") => new(new BackendLogin("p1", Created: true, DisplayName: null), ticket);

    private static void LogIn(World world, GameBackendClient client, HeldTransport transport)
    {
        // Counted before the call: the worker may have made it by the time the test looks.
        int before = transport.Calls.Count;
        client.LoginWithDeviceId("device", _ => { }, e => Assert.Fail(e.Report));
        transport.WaitForCalls(before + 1);
        // The last call is the login only while nothing else is being sent, so call this helper
        // before making other requests.
        transport.Calls[^1].Answer.SetResult(Login());
        Assert.True(client.WaitForAnswers(TimeSpan.FromSeconds(5)));
        world.Step(1 / 60f);
        Assert.True(client.IsLoggedIn);
    }

    [Fact]
    public void EveryRequestButALoginIsRefusedAtOnceUntilALoginHasSucceeded()
    {
        var (world, client, transport) = Make();
        var refusals = new List<BackendError>();
        // An answer handler that runs here fails the test, so a request that is both refused and
        // answered cannot pass.
        client.UpdateUserTitleDisplayName("Ada", _ => Assert.Fail("answered"), refusals.Add);
        client.UpdatePlayerStatistics("u1", new[] { new StatisticUpdate("Game Points", 3) }, () => Assert.Fail("answered"), refusals.Add);
        client.GetLeaderboardAroundPlayer("Game Points", 12, _ => Assert.Fail("answered"), refusals.Add);
        // Inside the calls, before any frame: nothing was sent.
        Assert.Equal(3, refusals.Count);
        Assert.All(refusals, r => Assert.Equal(BackendErrorKind.NotLoggedIn, r.Kind));
        Assert.Empty(transport.Calls);

        // A login still on its way is not a login that has succeeded.
        client.LoginWithDeviceId("device", _ => { }, _ => { });
        transport.WaitForCalls(1);
        // The login call has reached the transport but its Answer is still open, so this request
        // must be the fourth refusal.
        client.GetLeaderboardAroundPlayer("Game Points", 12, _ => Assert.Fail("answered"), refusals.Add);
        Assert.Equal(4, refusals.Count);
    }

    [Fact]
    public void ExactlyOneHandlerRunsForEachRequestOnTheGameThreadAtAFrame()
    {
        var (world, client, transport) = Make();
        int thread = Environment.CurrentManagedThreadId;
        var ran = new List<string>();
        // The thread comparison is written into the text, so the expected "ok p1 True" proves both
        // the player and that the handler ran on the test's own thread.
        client.LoginWithDeviceId("device", l => ran.Add($"ok {l.PlayerId} {Environment.CurrentManagedThreadId == thread}"),
            e => ran.Add("error " + e.Report));
        transport.WaitForCalls(1);
        Assert.Equal(SentDeviceId + " " + Secret, transport.Calls[0].Detail);
        Assert.StartsWith("device.", SentDeviceId);
        // Even the first eight characters of the secret may not show, which also catches a device
        // id that carries only a part of it.
        Assert.DoesNotContain(Secret[..8], SentDeviceId);
        transport.Calls[0].Answer.SetResult(Login());
        Assert.True(client.WaitForAnswers(TimeSpan.FromSeconds(5)));
        // The answer is already in, yet nothing has run: handlers wait for a frame and are not
        // called from the worker.
        Assert.Empty(ran);
        world.Step(1 / 60f);
        Assert.Equal(new[] { "ok p1 True" }, ran);

        client.GetLeaderboardAroundPlayer("Game Points", 12, _ => ran.Add("rows"), e => ran.Add("error " + e.Kind));
        transport.WaitForCalls(2);
        transport.Calls[1].Answer.SetException(new BackendCallException(BackendErrorKind.Unreachable, "no answer"));
        client.WaitForAnswers(TimeSpan.FromSeconds(5));
        world.Step(1 / 60f);
        // The second frame gives a handler that was queued twice, or left in the queue, the chance
        // to run again and spoil the list.
        world.Step(1 / 60f);
        Assert.Equal(new[] { "ok p1 True", "error Unreachable" }, ran);
        Assert.True(client.IsOffline);
        // The ticket the login answered with must accompany the next request, though the test
        // never hands it to the client.
        Assert.Equal("ticket-1", transport.Calls[1].Ticket);
    }

    [Fact]
    public void InProcessTheRequestsRunOneAfterAnotherAndAnswerInTheOrderAsked()
    {
        // With concurrent false the transport reports RunsConcurrently as false, and the client
        // must then hold a request back until the one before it has finished.
        var (world, client, transport) = Make(concurrent: false);
        LogIn(world, client, transport);
        var answered = new List<string>();
        client.UpdateUserTitleDisplayName("First", n => answered.Add(n), e => answered.Add(e.Report));
        client.UpdateUserTitleDisplayName("Second", n => answered.Add(n), e => answered.Add(e.Report));
        // Two calls are the login and "First"; a third within the next 200 ms would be "Second"
        // starting too early.
        transport.WaitForCalls(2);
        // The second has not started while the first is on its way.
        Assert.False(SpinWait.SpinUntil(() => transport.Calls.Count > 2, TimeSpan.FromMilliseconds(200)));
        // Answering "First" is what lets "Second" out, so the wait for a third call has to come
        // after this line.
        transport.Calls[1].Answer.SetResult("First");
        transport.WaitForCalls(3);
        transport.Calls[2].Answer.SetResult("Second");
        client.WaitForAnswers(TimeSpan.FromSeconds(5));
        world.Step(1 / 60f);
        Assert.Equal(new[] { "First", "Second" }, answered);
    }

    [Fact]
    public void ATicketTheServiceNoLongerTakesIsReplacedByAFreshLoginOnceAndTheRequestSentAgain()
    {
        var (world, client, transport) = Make();
        LogIn(world, client, transport);
        bool sent = false;
        client.UpdatePlayerStatistics("u1", new[] { new StatisticUpdate("Game Points", 4) }, () => sent = true, e => Assert.Fail(e.Report));
        // The calls run: 0 the first login, 1 the statistics that get refused, 2 the login the
        // client makes by itself, 3 the statistics again.
        transport.WaitForCalls(2);
        transport.Calls[1].Answer.SetException(new BackendCallException(BackendErrorKind.Unauthorized, "expired"));
        transport.WaitForCalls(3);
        Assert.Equal(("login", SentDeviceId + " " + Secret), (transport.Calls[2].Kind, transport.Calls[2].Detail));
        transport.Calls[2].Answer.SetResult(Login("ticket-2"));
        transport.WaitForCalls(4);
        // The repeat carries the new ticket but the same update id "u1", so both attempts name one
        // and the same update.
        Assert.Equal(("statistics", "ticket-2", "u1"), (transport.Calls[3].Kind, transport.Calls[3].Ticket, transport.Calls[3].Detail));
        // An update has no result to return, so null is a success here.
        transport.Calls[3].Answer.SetResult(null);
        client.WaitForAnswers(TimeSpan.FromSeconds(5));
        world.Step(1 / 60f);
        Assert.True(sent);
    }

    [Fact]
    public void AFaultOfTheTransportItselfIsOneLineAndTheSecretIsInNoReport()
    {
        var (world, client, transport) = Make();
        BackendError? error = null;
        client.LoginWithDeviceId("device", _ => { }, e => error = e);
        transport.WaitForCalls(1);
        // This is not a BackendCallException, so the client has to turn a foreign exception into a
        // BackendError itself; the line break in the message tests that the report stays on one
        // line.
        transport.Calls[0].Answer.SetException(new InvalidOperationException("it broke\nat line two " + "ticket-1"));
        client.WaitForAnswers(TimeSpan.FromSeconds(5));
        world.Step(1 / 60f);
        Assert.NotNull(error);
        Assert.Equal(BackendErrorKind.ServiceFault, error!.Kind);
        Assert.DoesNotContain('\n', error.Report);
        Assert.DoesNotContain(Secret, error.Report);
        // "the held transport" comes from HeldTransport.Describe, so changing that text breaks
        // this check.
        Assert.StartsWith("The login to the held transport failed: InvalidOperationException: it broke", error.Report);
        Assert.False(client.IsLoggedIn);
    }
}
