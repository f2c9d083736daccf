namespace Tessera.Engine.Audio;

/// <summary>One request from a source to the sound device; <see cref="SourceId"/> tells sources apart.</summary>
public readonly record struct AudioCommand(AudioCommandKind Kind, int SourceId, AudioClip? Clip, bool Loop, float Volume);
