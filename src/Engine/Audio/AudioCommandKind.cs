namespace Tessera.Engine.Audio;

/// <summary>What an audio source asks of the backend.</summary>
public enum AudioCommandKind
{
    Play,
    Stop,
    SetVolume,
}
