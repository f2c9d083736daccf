namespace Tessera.Game.Platform;

/// <summary>Why an advertisement could not be loaded, in the network's words.</summary>
public sealed record AdError(string Message)
{
    public override string ToString() => Message;
}
