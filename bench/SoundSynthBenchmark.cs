using BenchmarkDotNet.Attributes;
using Tessera.Game.Audio;

namespace Tessera.Bench;

/// <summary>
/// Making every clip of the game: the cost the first game scene of a process pays (later games reuse them).
/// </summary>
[MemoryDiagnoser]
public class SoundSynthBenchmark
{
    [Benchmark]
    public GameSounds SynthesizeAll() => GameSounds.Synthesize();
}
