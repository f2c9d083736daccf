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
    }
}
