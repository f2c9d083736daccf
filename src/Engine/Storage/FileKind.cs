namespace Tessera.Engine.Storage;

/// <summary>What a path names on the disk, as far as the store cares.</summary>
public enum FileKind
{
    Missing,
    RegularFile,
    Directory,
    NamedPipe,
    Device,
    Socket,
    Other,
}
