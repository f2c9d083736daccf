/*
 * Plays back an initialization outcome fixed at construction: success or a given exception, at
 * once or after a delay.
 */
using Tessera.Game.Platform;

namespace Tessera.Game.Tests.Hosting;

/// <summary>An online-services core that completes, fails, or answers later from another thread.</summary>
public sealed class ScriptedOnlineCore : IOnlineServicesCore
{
    private readonly Exception? _failure;
    private readonly TimeSpan? _answerAfter;

    public ScriptedOnlineCore(Exception? failure = null, TimeSpan? answerAfter = null)
    {
        _failure = failure;
        _answerAfter = answerAfter;
    }

    public string? Environment { get; private set; }

    public async Task InitializeAsync(string environment)
    {
        // Set before the wait and the throw, so it is readable while initialization is pending or
        // after it failed.
        Environment = environment;
        if (_answerAfter is { } delay) await Task.Delay(delay).ConfigureAwait(false);
        // Inside an async method this faults the returned task, so the caller meets it on
        // awaiting.
        if (_failure is not null) throw _failure;
    }
}
