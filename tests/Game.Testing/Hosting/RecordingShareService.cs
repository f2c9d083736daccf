using Tessera.Engine.Core;
using Tessera.Engine.Drawing;
using Tessera.Game.Platform;

namespace Tessera.Game.Tests.Hosting;

/// <summary>
/// The share service for the headless host: it keeps what it was asked to share (the picture and the text, or the
/// picture for its own share control) and answers at the start of the next frame, as the window's does once its
/// file is written. A test can make every share fail with a reason.
/// </summary>
public sealed class RecordingShareService : IShareService
{
    public const string UsualFolderShown = "~/Pictures/Tessera";

    private readonly World _world;
    private readonly string _folder;

    public RecordingShareService(World world, string folder)
    {
        _world = world;
        _folder = folder;
    }

    public List<(Texture Picture, string Text)> Shared { get; } = new();

    /// <summary>The pictures handed to the service's own share control.</summary>
    public List<Texture> SharedByOwnButton { get; } = new();

    /// <summary>While set, every share answers with this problem.</summary>
    public string? FailWith { get; set; }

    /// <summary>The folder as the answers name it to the player.</summary>
    public string FolderShown { get; set; } = UsualFolderShown;

    /// <summary>Whether the text reaches the clipboard.</summary>
    public bool CopiesText { get; set; } = true;

    public void Share(Texture picture, string text, Action<ShareResult> onShared)
    {
        Shared.Add((picture, text));
        Answer(onShared, CopiesText);
    }

    public void OpenShareButton(Texture screenshot, Action<ShareResult> onShared)
    {
        SharedByOwnButton.Add(screenshot);
        Answer(onShared, textCopied: false);
    }

    private void Answer(Action<ShareResult> onShared, bool textCopied)
    {
        var path = Path.Combine(_folder, $"Tessera-{Shared.Count + SharedByOwnButton.Count}.png");
        // The folder exists, as the window's does once a picture is in it; the picture itself is only kept here.
        if (FailWith is null) Directory.CreateDirectory(_folder);
        var result = FailWith is { } problem ? ShareResult.Failed(problem) : ShareResult.Kept(path, _folder, FolderShown, textCopied);
        _world.Dispatcher.Post(() => onShared(result));
    }
}
