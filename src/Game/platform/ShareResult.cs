namespace Tessera.Game.Platform;

/// <summary>What became of a share: where the picture was kept and whether the text reached the clipboard, or why it failed.</summary>
public sealed record ShareResult
{
    public bool Shared { get; private init; }

    /// <summary>The file the picture was written to, when the platform keeps one.</summary>
    public string? PicturePath { get; private init; }

    /// <summary>The folder that holds it, for a control that opens it.</summary>
    public string? Folder { get; private init; }

    /// <summary>The folder as the player reads it (the home folder as "~").</summary>
    public string? FolderShown { get; private init; }

    public bool TextCopied { get; private init; }

    /// <summary>Why nothing was shared, in words for the player.</summary>
    public string? Problem { get; private init; }

    public static ShareResult Kept(string picturePath, string folder, string folderShown, bool textCopied) =>
        new() { Shared = true, PicturePath = picturePath, Folder = folder, FolderShown = folderShown, TextCopied = textCopied };

    public static ShareResult Failed(string problem) => new() { Problem = problem };
}
