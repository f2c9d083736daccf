namespace Tessera.Engine.Storage;

/// <summary>What a path names on the disk, for writers that must never open a pipe or a device by mistake.</summary>
public static class PathKind
{
    /// <summary>What the path names, following links; a dangling link counts as missing.</summary>
    public static FileKind Of(string path) => NativeFiles.KindOf(path);
}
