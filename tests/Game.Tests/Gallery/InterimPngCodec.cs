using Tessera.Engine.Drawing;
using Tessera.Game.Platform;

namespace Tessera.Game.Tests.Gallery;

/// <summary>
/// A stand-in picture codec for the gallery's tests until the game's own is registered by the host: the engine's
/// PNG code, with the picture's size read from its header and refused above the limit before any decoding.
/// </summary>
internal sealed class InterimPngCodec : IImageCodec
{
    public byte[] EncodePng(Texture picture) => PngCodec.Encode(picture, System.IO.Compression.CompressionLevel.Fastest);

    public bool TryDecodePng(byte[] data, long maxPixels, out Texture? picture, out string error)
    {
        picture = null;
        if (data.Length >= 24)
        {
            long width = (uint)(data[16] << 24 | data[17] << 16 | data[18] << 8 | data[19]);
            long height = (uint)(data[20] << 24 | data[21] << 16 | data[22] << 8 | data[23]);
            if (width * height > maxPixels)
            {
                error = $"the picture is {width} x {height} pixels, more than {maxPixels}";
                return false;
            }
        }
        return PngCodec.TryDecode(data, out picture, out error);
    }
}
