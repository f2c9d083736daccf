namespace Tessera.Backend;

/// <summary>Starts the game backend as a server: <c>dotnet run --project src/Backend</c>.</summary>
public static class Program
{
    public static async Task<int> Main(string[] args)
    {
        try
        {
            await using var app = BackendApp.Build(args);
            await app.RunAsync();
            return 0;
        }
        catch (BackendStartException e)
        {
            await Console.Error.WriteLineAsync($"The game backend cannot start: {e.Message}");
            return 1;
        }
        catch (IOException e) when (e.InnerException is System.Net.Sockets.SocketException or Microsoft.AspNetCore.Connections.AddressInUseException)
        {
            // Kestrel's "address already in use" and its kind: say so in one line, not with a stack.
            await Console.Error.WriteLineAsync($"The game backend cannot start: {e.Message} (set another address with --Urls)");
            return 1;
        }
    }
}
