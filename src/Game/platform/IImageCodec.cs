using Tessera.Engine.Drawing;

namespace Tessera.Game.Platform;

/// <summary>PNG pictures to and from memory, for the gallery, sharing and the tests' captures.</summary>
public interface IImageCodec
{
    /// <summary>The picture as PNG bytes (RGBA, rows from the top).</summary>
    byte[] EncodePng(Texture picture);

    /// <summary>
    /// Decodes PNG bytes into a picture. Refuses, with a short reason and without throwing, data that is not a
    /// PNG, is damaged or truncated, or whose size (read from its header, before any pixel memory is taken)
    /// exceeds <paramref name="maxPixels"/>.
    /// </summary>
    bool TryDecodePng(byte[] data, long maxPixels, out Texture? picture, out string error);
}
