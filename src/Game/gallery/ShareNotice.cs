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
    public const string CopiedLine = "The share text is on the clipboard.";
    public const string NotCopiedLine = "The share text could not be copied.";
    private const string CopiedShort = "Share text copied.", NotCopiedShort = "Share text not copied.";

    // Scene references.
    public GameObject? NoticeCanvas;
    public Text? TitleText;
    public Text? DetailText;
    public Button? OpenFolderButton;

    /// <summary>How far from the notice's right edge its words stop, with and without the open-folder control beside them.</summary>
    public float TextRightWithFolder = 240f, TextRightAlone = 60f;

    /// <summary>The folder the notice offers to open, while it shows one.</summary>
    public string? Folder { get; private set; }

    public bool IsShowing => NoticeCanvas is { activeSelf: true };

    /// <summary>Tells the player what became of a share; <paramref name="withText"/> says whether a text was shared too.</summary>
    public void Show(ShareResult result, bool withText)
    {
        CancelInvoke();
        // Shown first and its words given their room, so its lines are measured at the width they will have.
        NoticeCanvas?.SetActive(true);
        FitTextsTo(folder: result.Shared && result.Folder is not null);
        if (result.Shared)
        {
            Folder = result.Folder;
            // Where it went on one line, the clipboard on the next.
            var clipboard = result.TextCopied ? FirstThatFits(CopiedLine, CopiedShort) : FirstThatFits(NotCopiedLine, NotCopiedShort);
            SetTexts(KeptTitle, Where(result) + (withText ? "\n" + clipboard : ""));
        }
        else
        {
            Folder = null;
            SetTexts(FailedTitle, result.Problem ?? "");
        }
        OpenFolderButton?.gameObject.SetActive(Folder is not null);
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

    // One line of the notice: the file's name goes first when it does not fit, then the folder's first parts
    // ("…/Tessera"); the open-folder control still opens the whole of it.
    private string Where(ShareResult result)
    {
        if (result.FolderShown is not { } folder) return "";
        if (result.PicturePath is { } path && Fits($"In {folder} as {Path.GetFileName(path)}.")) return $"In {folder} as {Path.GetFileName(path)}.";
        if (Fits($"In {folder}.")) return $"In {folder}.";
        var parts = folder.Split('/');
        for (int kept = parts.Length - 1; kept > 1; kept--)
        {
            var shown = "\u2026/" + string.Join('/', parts[^kept..]);
            if (Fits($"In {shown}.")) return $"In {shown}.";
        }
        return $"In \u2026/{parts[^1]}.";
    }

    private string FirstThatFits(string line, string shorter) => Fits(line) ? line : shorter;

    private bool Fits(string line) =>
        DetailText is null || world.Ui.textMeasurer.Measure(line, DetailText.fontSize).X <= DetailText.rectTransform.rect.width;

    private void FitTextsTo(bool folder)
    {
        float right = folder ? TextRightWithFolder : TextRightAlone;
        foreach (var text in new[] { TitleText, DetailText })
            if (text is not null) text.rectTransform.offsetMax = new System.Numerics.Vector2(-right, text.rectTransform.offsetMax.Y);
    }

    private void SetTexts(string title, string detail)
    {
        if (TitleText is not null) TitleText.text = title;
        if (DetailText is not null) DetailText.text = detail.Trim();
    }
}
