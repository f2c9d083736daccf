namespace Tessera.Game.Platform.Backend;

/// <summary>A login as a transport hands it to the client: the player, and the session ticket the other requests carry.</summary>
public sealed record TransportLogin(BackendLogin Login, string Ticket)
{
    // The ticket acts as the player: it stays out of every log line and report.
    public override string ToString() => Login.ToString();
}
