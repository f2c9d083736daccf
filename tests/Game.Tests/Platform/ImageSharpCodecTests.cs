/*
 * Checks that ImageSharpCodec gives back exactly the pixels it encoded and refuses anything else
 * with a reason, no picture and no exception. Most inputs start from a PNG the codec made itself
 * from seeded noise, which is then cut or altered at places FirstIdat finds by walking the chunks.
 * HeaderOnlyPng and WriteChunk build a file by hand where a huge size has to be claimed without
 * its pixels. A PNG chunk is a 4-byte length, a 4-byte type, the data and a 4-byte checksum, and
 * the offsets below rest on that.
 */
using System.Buffers.Binary;
using System.IO.Hashing;
using System.Text;
using SixLabors.ImageSharp;
using SixLabors.ImageSharp.Formats.Gif;
using SixLabors.ImageSharp.PixelFormats;
using Tessera.Engine.Drawing;
using Tessera.Game.Platform;

namespace Tessera.Game.Tests.Platform;

public class ImageSharpCodecTests
{
    /// <summary>
    /// Counted in pixels, not bytes: 16,777,216 of them.
    /// </summary>
    private const long GalleryLimit = 4096L * 4096;

    private readonly ImageSharpCodec _codec = new();

    /// <summary>Every byte of every pixel different, alpha included, so a swapped channel or row shows.</summary>
    private static Texture Noise(int width, int height, int seed)
    {
        // A fixed seed gives the same picture on each run, so a failure can be repeated.
        var random = new Random(seed);
        var picture = new Texture(width, height);
        random.NextBytes(picture.pixels);
        return picture;
    }

    [Theory]
    [InlineData(1, 1)]
    [InlineData(37, 5)]
    [InlineData(1280, 800)]
    [InlineData(1080, 1920)]
    public void APictureComesBackPixelForPixel(int width, int height)
    {
        var original = Noise(width, height, width + height);

        var png = _codec.EncodePng(original);

        Assert.True(_codec.TryDecodePng(png, GalleryLimit, out var decoded, out var error), error);
        Assert.Equal("", error);
        Assert.Equal((width, height), (decoded!.width, decoded.height));
        // Noise includes pixels with alpha 0, so an encoder that cleared the colour of transparent
        // pixels would fail here.
        Assert.Equal(original.pixels, decoded.pixels);
    }

    [Fact]
    public void APngOfAnotherKindDecodesToRgba()
    {
        // Grey, no alpha: what another program might leave in the gallery folder.
        using var grey = new Image<L8>(3, 2, new L8(200));
        using var stream = new MemoryStream();
        grey.SaveAsPng(stream);

        Assert.True(_codec.TryDecodePng(stream.ToArray(), GalleryLimit, out var decoded, out var error), error);
        // One grey value of 200 must spread to red, green and blue, and the missing alpha must
        // become 255.
        Assert.Equal(new byte[] { 200, 200, 200, 255 }, decoded!.pixels[..4]);
    }

    public static TheoryData<string, byte[]> DamagedFiles()
    {
        var good = new ImageSharpCodec().EncodePng(Noise(40, 30, 7));
        var data = new TheoryData<string, byte[]>
        {
            { "empty", [] },
            { "the signature alone", good[..8] },
            { "cut inside the header", good[..20] },
            { "cut inside the pixel data", good[..(good.Length / 2)] },
            { "random bytes", RandomBytes(5000, 1) },
            { "random bytes after a PNG signature", [.. good[..8], .. RandomBytes(5000, 2)] },
            { "text", Encoding.UTF8.GetBytes("Image5.png is not a picture\n") },
            { "a GIF", Gif() },
        };
        // The chunk's data starts at chunk + 8, after length and type, and its checksum at chunk +
        // 8 + length.
        var (chunk, length) = FirstIdat(good);
        var flipped = (byte[])good.Clone();
        // Changes 30 bytes, starting a third of the way into the data; XOR with a value other than
        // zero alters each one. The stored checksum stays as it was and no longer matches.
        for (int i = chunk + 8 + length / 3; i < chunk + 8 + length / 3 + 30; i++) flipped[i] ^= 0x5A;
        data.Add("bytes changed in the pixel data", flipped);
        // The same damage with the checksum computed anew over type and data, hence 4 + length
        // bytes from chunk + 4. A checksum test passes this file, so the refusal has to come from
        // unpacking the pixels.
        var garbledButChecked = (byte[])flipped.Clone();
        BinaryPrimitives.WriteUInt32BigEndian(garbledButChecked.AsSpan(chunk + 8 + length),
            Crc32.HashToUInt32(garbledButChecked.AsSpan(chunk + 4, 4 + length)));
        data.Add("garbled pixel data with a matching checksum", garbledButChecked);
        return data;
    }

    [Theory]
    [MemberData(nameof(DamagedFiles))]
    public void ADamagedFileIsRefusedWithAReason(string name, byte[] file)
    {
        bool decoded = _codec.TryDecodePng(file, GalleryLimit, out var picture, out var error);

        Assert.False(decoded, $"{name}: decoded as {picture?.width} x {picture?.height}");
        Assert.Null(picture);
        Assert.False(string.IsNullOrWhiteSpace(error), name);
    }

    [Fact]
    public void AFileCutAnywhereBeforeItsPixelDataEndsIsRefused()
    {
        var good = _codec.EncodePng(Noise(40, 30, 11));
        var (chunk, length) = FirstIdat(good);
        // One past the checksum of the first pixel-data chunk. With a chunk at 33 and 100 bytes of
        // data this is 145, and the cuts tried below are 1 to 144.
        int dataEnd = chunk + 8 + length + 4;

        var accepted = Enumerable.Range(1, dataEnd - 1)
            .Where(cut => _codec.TryDecodePng(good[..cut], GalleryLimit, out _, out _))
            .ToList();

        // Collecting the accepted cuts first makes a failure list the lengths that got through.
        Assert.Empty(accepted);
    }

    [Fact]
    public void AHugePictureIsRefusedFromItsHeaderBeforeItsPixelsAreTaken()
    {
        // 900,000,000 pixels claimed, far above the limit of 16,777,216, in a file of a few dozen
        // bytes.
        var headerOnly = HeaderOnlyPng(30000, 30000);

        // This counter covers managed memory taken by the current thread only, so both readings
        // must stay on this thread and close around the call.
        long before = GC.GetAllocatedBytesForCurrentThread();
        bool decoded = _codec.TryDecodePng(headerOnly, GalleryLimit, out var picture, out var error);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.False(decoded);
        Assert.Null(picture);
        Assert.Contains("30000 x 30000", error);
        // 30000 x 30000 RGBA would be 3.6 GB; the refusal takes next to nothing.
        Assert.True(allocated < 1_000_000, $"{allocated} bytes allocated to refuse it");
    }

    [Fact]
    public void TheLimitIsTheCallersAndInclusive()
    {
        // 20 x 10 is 200 pixels: a limit of 200 lets it in, 199 does not.
        var png = _codec.EncodePng(Noise(20, 10, 3));

        Assert.True(_codec.TryDecodePng(png, 200, out _, out _));
        Assert.False(_codec.TryDecodePng(png, 199, out _, out var error));
        Assert.Contains("20 x 10", error);
    }

    private static byte[] RandomBytes(int count, int seed)
    {
        var bytes = new byte[count];
        new Random(seed).NextBytes(bytes);
        return bytes;
    }

    /// <summary>
    /// A sound picture that ImageSharp can read, so the codec has to refuse it for its format and
    /// not for damage.
    /// </summary>
    private static byte[] Gif()
    {
        using var image = new Image<Rgba32>(4, 4);
        using var stream = new MemoryStream();
        image.Save(stream, new GifEncoder());
        return stream.ToArray();
    }

    /// <summary>A signature, a header naming the size, and the end: no pixel data at all.</summary>
    private static byte[] HeaderOnlyPng(int width, int height)
    {
        using var png = new MemoryStream();
        png.Write([0x89, (byte)'P', (byte)'N', (byte)'G', 0x0D, 0x0A, 0x1A, 0x0A]);
        // The three bytes not set below stay 0: the standard compression and filter methods, and
        // no interlacing.
        var header = new byte[13];
        BinaryPrimitives.WriteInt32BigEndian(header, width);
        BinaryPrimitives.WriteInt32BigEndian(header.AsSpan(4), height);
        header[8] = 8; // bits a channel
        header[9] = 6; // RGBA
        WriteChunk(png, "IHDR", header);
        WriteChunk(png, "IEND", []);
        return png.ToArray();
    }

    private static void WriteChunk(Stream png, string type, byte[] data)
    {
        var word = new byte[4];
        BinaryPrimitives.WriteInt32BigEndian(word, data.Length);
        png.Write(word);
        // Joined because the checksum covers type and data but not the length.
        byte[] typeAndData = [.. Encoding.ASCII.GetBytes(type), .. data];
        png.Write(typeAndData);
        BinaryPrimitives.WriteUInt32BigEndian(word, Crc32.HashToUInt32(typeAndData));
        png.Write(word);
    }

    /// <summary>Where the first pixel-data chunk starts, and the length of its data.</summary>
    private static (int Start, int Length) FirstIdat(byte[] png)
    {
        // Starts at 8 to pass the signature; the condition makes sure a whole length and type can
        // still be read.
        for (int at = 8; at + 8 <= png.Length;)
        {
            int length = BinaryPrimitives.ReadInt32BigEndian(png.AsSpan(at));
            if (Encoding.ASCII.GetString(png, at + 4, 4) == "IDAT") return (at, length);
            // 12 is length, type and checksum at 4 bytes each. The 13-byte header chunk at 8 thus
            // leads to 8 + 12 + 13 = 33.
            at += 12 + length;
        }
        throw new InvalidOperationException("No pixel data chunk.");
    }
}
