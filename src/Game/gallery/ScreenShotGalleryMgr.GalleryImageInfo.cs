using Tessera.Engine.Drawing;

namespace Tessera.Game.Gallery;

public sealed partial class ScreenShotGalleryMgr
{
    /// <summary>
    /// One stored picture: its name (the file's, without folder and extension), the thumbnail that shows it, and
    /// the picture's width divided by its height.
    /// </summary>
    public readonly record struct GalleryImageInfo(string ImageName, Texture ImageTexture, float AspectRatio);
}
