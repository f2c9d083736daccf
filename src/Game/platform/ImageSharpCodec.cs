using SixLabors.ImageSharp;
using SixLabors.ImageSharp.Formats.Png;
using SixLabors.ImageSharp.PixelFormats;
using Tessera.Engine.Drawing;

namespace Tessera.Game.Platform;

/// <summary>
/// PNG through ImageSharp, set up for PNG alone: a file in the gallery folder never reaches another format's
/// decoder, whatever its bytes say. The size is read from the header before any pixel memory is taken.
/// </summary>
public sealed class ImageSharpCodec : IImageCodec
{
    private static readonly byte[] Signature = [0x89, (byte)'P', (byte)'N', (byte)'G', 0x0D, 0x0A, 0x1A, 0x0A];

    private static readonly Configuration PngOnly = new(new PngConfigurationModule());

    private static readonly PngEncoder Encoder = new() { ColorType = PngColorType.RgbWithAlpha, BitDepth = PngBitDepth.Bit8 };

    // The most pixels one array of four bytes a pixel can hold, whatever limit a caller asks for.
    private static readonly long LargestTexture = Array.MaxLength / 4;

    public byte[] EncodePng(Texture picture)
    {
        ArgumentNullException.ThrowIfNull(picture);
        using var image = Image.WrapMemory<Rgba32>(PngOnly, picture.pixels.AsMemory(), picture.width, picture.height);
        using var output = new MemoryStream();
        image.Save(output, Encoder);
        return output.ToArray();
    }

    public bool TryDecodePng(byte[] data, long maxPixels, out Texture? picture, out string error)
    {
        picture = null;
        if (data is null || data.Length == 0) return Refuse("the file is empty", out error);
        if (!data.AsSpan().StartsWith(Signature)) return Refuse("the file is not a PNG picture", out error);
        try
        {
            var info = Image.Identify(PngOnly, new MemoryStream(data, writable: false));
            if (info is null || info.Width <= 0 || info.Height <= 0) return Refuse("the PNG header is damaged", out error);
            long pixels = (long)info.Width * info.Height;
            if (pixels > Math.Min(maxPixels, LargestTexture))
                return Refuse($"the picture is {info.Width} x {info.Height} pixels, more than the {Math.Min(maxPixels, LargestTexture)} allowed", out error);

            using var image = Image.Load<Rgba32>(PngOnly, data);
            var texture = new Texture(image.Width, image.Height, "png");
            image.CopyPixelDataTo(texture.pixels);
            picture = texture;
            error = "";
            return true;
        }
        catch (Exception ex) when (ex is not OutOfMemoryException)
        {
            // Whatever a damaged or crafted file makes the decoder throw is a refusal of that file, never a crash.
            return Refuse("the PNG data is damaged or truncated (" + ex.Message.TrimEnd('.', '!') + ")", out error);
        }
    }

    private static bool Refuse(string reason, out string error)
    {
        error = reason;
        return false;
    }
}
