/*
 * Holds the gallery's and save prompt's wording as constants, plus small functions that set
 * counts, names and reasons into sentences. It keeps no state, so calls need no order.
 * GalleryScreen refreshes its count and status line from here in every LateUpdate while it has a
 * gallery, and HandleSaveToGalleryButton passes a failure reason through NotKept for its notice.
 * Counts are formatted in the current culture.
 */
using System.Globalization;

namespace Tessera.Game.Gallery;

/// <summary>What the gallery and the save prompt say to the player.</summary>
public static class GalleryTexts
{
    public const string Title = "Gallery";
    public const string EmptyTitle = "No pictures yet";
    public const string EmptyHint = "Finish a board and keep its picture: it will wait for you here.";
    /// <summary>
    /// Shown on the status line only when no failure is told, no thumbnail is pending and the list
    /// has a picture.
    /// </summary>
    public const string ListHint = "Click a picture to see it large. Arrow keys and Enter work too.";
    public const string FullScreenHint = "\u2190 \u2192 browse     Delete removes     Esc back to the gallery";
    public const string Loading = "Loading pictures\u2026";
    public const string FolderUnreadable = "The gallery folder could not be read.";
    /// <summary>
    /// ShareImage gives this as the failed share's problem when it has no full-size picture to
    /// send.
    /// </summary>
    public const string CouldNotRead = "The picture's file could not be read.";

    public const string DeleteLabel = "Delete";
    public const string ShareLabel = "Share";
    public const string OpenFolderLabel = "Open folder";
    public const string DeleteAllLabel = "Delete all";
    public const string CancelLabel = "Cancel";
    public const string BackLabel = "\u2190 Back";

    public const string OkLabel = "OK";

    /// <summary>The first line of the notice when a picture could not be kept; the reason follows it.</summary>
    public const string CouldNotKeep = "This picture could not be kept.";

    public const string CaptureFailed = "The screen could not be captured.";
    public const string NoFreeName = "The gallery has no free name left: delete some pictures first.";
    public const string NoCodec = "No picture encoder is available.";
    public const string EncodeFailed = "The picture could not be encoded.";
    public const string DiskFull = "The disk is full.";
    public const string FolderUnusable = "The game may not write to its gallery folder.";

    /// <summary>
    /// Only 1 takes the singular, so 0 gives "0 pictures".
    /// </summary>
    public static string Count(int pictures) => pictures == 1 ? "1 picture" : pictures.ToString(CultureInfo.CurrentCulture) + " pictures";

    /// <summary>
    /// The index counts from zero: 0 of 5 loaded pictures reads "1 of 5". The full-screen view
    /// blanks the text for -1, which would read "0 of 5".
    /// </summary>
    public static string Position(int index, int count) =>
        (index + 1).ToString(CultureInfo.CurrentCulture) + " of " + count.ToString(CultureInfo.CurrentCulture);

    public static string DeleteOneQuestion(string imageName) => $"Delete {GalleryImage.ShortName(imageName)}? This cannot be undone.";

    /// <summary>
    /// One picture has its own sentence, since the plural form would read "all 1 pictures".
    /// </summary>
    public static string DeleteAllQuestion(int pictures) =>
        pictures == 1
            ? "Delete the 1 picture the game kept? This cannot be undone."
            : $"Delete all {pictures.ToString(CultureInfo.CurrentCulture)} pictures the game kept? This cannot be undone.";

    /// <summary>The save prompt's notice: that the picture was not kept, and on a line of its own why.</summary>
    public static string NotKept(string why) => CouldNotKeep + "\n" + why;

    /// <summary>
    /// Uses the name as passed in, without the ShortName step of DeleteOneQuestion.
    /// </summary>
    public static string CouldNotDelete(string imageName) => $"{imageName} could not be deleted.";

    public static string CouldNotWrite(string why) => "It could not be written: " + why;
}
