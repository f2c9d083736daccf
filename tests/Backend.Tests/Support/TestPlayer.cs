using Tessera.Backend.Service;

namespace Backend.Tests.Support;

/// <summary>A player a test made: the install's device id and secret, and its log-in.</summary>
public sealed record TestPlayer(string DeviceId, string Secret, LoginAnswer Login)
{
    public string Ticket => Login.Ticket;
    public string PlayerId => Login.PlayerId;
}
