using Tessera.Engine.Core;
using Tessera.Engine.Ui;
using Tessera.Game.Platform;

namespace Tessera.Game.Gallery;

/// <summary>
/// The short notice after a share: where the picture went and whether the text is on the clipboard, with a
/// control that opens that folder; or why nothing was shared. It goes by itself after a while.
/// </summary>
public sealed class ShareNotice : Controller<ShareNotice>
{
    /// <summary>Seconds of game time the notice stays up unless closed.</summary>
    public const float ShowSeconds = 12f;

    public const string KeptTitle = "Picture saved";
    public const string FailedTitle = "The picture could not be shared";
    public const string CopiedLine = "The share text is on the clipboard, ready to paste.";
    public const string NotCopiedLine = "The share text could not be put on the clipboard.";

    // Scene references.
    public GameObject? NoticeCanvas;
    public Text? TitleText;
    public Text? DetailText;
    public Button? OpenFolderButton;

    /// <summary>The folder the notice offers to open, while it shows one.</summary>
    public string? Folder { get; private set; }

    public bool IsShowing => NoticeCanvas is { activeSelf: true };

    /// <summary>Tells the player what became of a share; <paramref name="withText"/> says whether a text was shared too.</summary>
    public void Show(ShareResult result, bool withText)
    {
        CancelInvoke();
        if (result.Shared)
        {
            Folder = result.Folder;
            SetTexts(KeptTitle, Where(result) + (withText ? " " + (result.TextCopied ? CopiedLine : NotCopiedLine) : ""));
        }
        else
        {
            Folder = null;
            SetTexts(FailedTitle, result.Problem ?? "");
        }
        OpenFolderButton?.gameObject.SetActive(Folder is not null);
        NoticeCanvas?.SetActive(true);
        Invoke(Dismiss, ShowSeconds);
    }

    public void Dismiss()
    {
        CancelInvoke();
        NoticeCanvas?.SetActive(false);
    }

    /// <summary>The open-folder control: the folder in the system's file browser, or why it did not open.</summary>
    public void HandleOpenFolderButtonClick()
    {
        if (Folder is null) return;
        if (OpenInFileBrowser.Open(Folder))
        {
            Dismiss();
            return;
        }
        // Said on the notice itself: the player is looking at it.
        CancelInvoke();
        if (DetailText is not null) DetailText.text = $"No file browser could be opened. The picture is in {Folder}.";
        Invoke(Dismiss, ShowSeconds);
    }

    private static string Where(ShareResult result)
    {
        var file = result.PicturePath is { } path ? Path.GetFileName(path) : null;
        return (result.FolderShown, file) switch
        {
            ({ } folder, { } name) => $"In {folder} as {name}.",
            ({ } folder, null) => $"In {folder}.",
            _ => "",
        };
    }

    private void SetTexts(string title, string detail)
    {
        if (TitleText is not null) TitleText.text = title;
        if (DetailText is not null) DetailText.text = detail.Trim();
    }
}
