/*
 * Tests a PNG encoder and decoder from three sides: images that must survive a round trip,
 * hand-built files in each colour type and filter, and damaged files that must be refused with a
 * reason. Noise makes repeatable pictures for the encoder, while PngFixture assembles files the
 * encoder would not write. Damage is often followed by FixCrc, since a stale checksum would get
 * the file refused before the check under test is reached. Byte offsets rest on the PNG layout: an
 * 8-byte signature, then chunks of length, type, data and CRC.
 */
using System.Buffers.Binary;
using System.Text;
using Tessera.Engine.Core;
using Tessera.Engine.Drawing;

namespace Tessera.Engine.Tests.Drawing;

public class PngCodecTests
{
    /// <summary>
    /// The same size and seed give the same picture, so failures can be repeated.
    /// </summary>
    private static Texture Noise(int width, int height, ulong seed)
    {
        var random = new RandomSource(seed);
        var t = new Texture(width, height);
        for (int y = 0; y < height; y++)
        for (int x = 0; x < width; x++)
        {
            // Four bytes per pixel in the order red, green, blue, alpha, row by row from the top.
            int i = (y * width + x) * 4;
            // Smooth areas, noisy areas and see-through areas, so every filter gets picked somewhere.
            bool noisy = (x / 8 + y / 8) % 3 == 0;
            // The cast keeps the low eight bits, so the ramp restarts once it passes 255: x 86
            // gives 258, stored as 2.
            t.pixels[i] = noisy ? (byte)random.Range(0, 256) : (byte)(x * 3);
            t.pixels[i + 1] = noisy ? (byte)random.Range(0, 256) : (byte)(y * 5);
            t.pixels[i + 2] = (byte)(x ^ y);
            // Some pixels are fully transparent yet keep their colour, so an encoder that dropped
            // colour under zero alpha would fail the round trip.
            t.pixels[i + 3] = (x + y) % 7 == 0 ? (byte)0 : (byte)(255 - x);
        }
        return t;
    }

    private static byte[] SmallPng() => PngCodec.Encode(Noise(5, 4, 3));

    [Fact]
    public void ChecksumsMatchTheStandardValues()
    {
        Assert.Equal(0xCBF43926u, PngCodec.Crc(Encoding.ASCII.GetBytes("123456789")));
        // A chunk's CRC covers its type and data, and IEND has no data, so this is the CRC that an
        // end chunk carries.
        Assert.Equal(0xAE426082u, PngCodec.Crc(Encoding.ASCII.GetBytes("IEND")));
    }

    [Theory]
    [InlineData(1, 1)]
    [InlineData(3, 7)]
    [InlineData(64, 48)]
    [InlineData(257, 3)]
    public void EncodedImagesDecodeToTheSamePixels(int width, int height)
    {
        // The size is part of the seed, so each case gets its own noise.
        var original = Noise(width, height, (ulong)(width * 1000 + height));

        var png = PngCodec.Encode(original);
        var decoded = PngCodec.Decode(png);

        Assert.NotNull(decoded);
        Assert.Equal((width, height), (decoded.width, decoded.height));
        Assert.Equal(original.pixels, decoded.pixels);
        Assert.Equal(["IHDR", "IDAT", "IEND"], PngFixture.Chunks(png).Select(c => c.Type));
        // Skips the signature (8) and the header chunk's length and type (8) to its byte 9, the
        // colour type; 6 is RGBA.
        Assert.Equal(6, png[8 + 8 + 9]);
    }

    /// <summary>
    /// Each row pairs a function giving a pixel's raw samples with one giving the RGBA they must
    /// decode to, so the test both builds the file and checks it from the same formulas.
    /// </summary>
    public static TheoryData<string, int, int, int[][], Func<int, int, int[]>, Func<int[], (int R, int G, int B, int A)>> ColourTypes()
    {
        var palette = new byte[16 * 3];
        // Entry 3, for example, is (48, 207, 21). The local function below must repeat these
        // formulas, as it supplies the expected colours.
        for (int i = 0; i < 16; i++) { palette[i * 3] = (byte)(i * 16); palette[i * 3 + 1] = (byte)(255 - i * 16); palette[i * 3 + 2] = (byte)(i * 7); }
        (int, int, int, int) Palette(int i) => (i * 16, 255 - i * 16, i * 7, i < 5 ? i * 50 : 255);
        // Masked to the range of an 8-bit sample, as the next one is to 16 bits, so packing loses
        // nothing.
        int Byte(int x, int y) => (x * 37 + y * 11) & 0xFF;
        int Word(int x, int y) => (x * 9001 + y * 313) & 0xFFFF;

        // Low depths are stretched to the full range, so 2-bit 3 gives 3 * 85 = 255 and 4-bit 15
        // gives 15 * 17 = 255, while 16-bit samples keep their high byte. In the transparent grey
        // row, "| 64" sets a bit that 37 lacks, so only column 1 matches. The transparent RGB row
        // differs in blue alone, so comparing just the first channels would fail. Palette alpha
        // covers entries 0 to 4, and later ones stay opaque.
        return new()
        {
            // name, colour type, depth, extra chunks as [type code, data...], samples of a pixel, expected RGBA
            { "grey 8", 0, 8, [], (x, y) => [Byte(x, y)], s => (s[0], s[0], s[0], 255) },
            { "grey 16", 0, 16, [], (x, y) => [Word(x, y)], s => (s[0] >> 8, s[0] >> 8, s[0] >> 8, 255) },
            { "grey 1", 0, 1, [], (x, y) => [(x + y) & 1], s => (s[0] * 255, s[0] * 255, s[0] * 255, 255) },
            { "grey 2", 0, 2, [], (x, y) => [(x + y) & 3], s => (s[0] * 85, s[0] * 85, s[0] * 85, 255) },
            { "grey 4", 0, 4, [], (x, y) => [(x * 3 + y) & 15], s => (s[0] * 17, s[0] * 17, s[0] * 17, 255) },
            { "grey 8 with a transparent value", 0, 8, [[1, 0, 37]], (x, y) => [x == 1 ? 37 : Byte(x, y) | 64], s => (s[0], s[0], s[0], s[0] == 37 ? 0 : 255) },
            { "rgb 8", 2, 8, [], (x, y) => [Byte(x, y), Byte(y, x), x * 30], s => (s[0], s[1], s[2], 255) },
            { "rgb 16", 2, 16, [], (x, y) => [Word(x, y), Word(y, x), x * 3000], s => (s[0] >> 8, s[1] >> 8, s[2] >> 8, 255) },
            { "rgb 8 with a transparent colour", 2, 8, [[1, 0, 10, 0, 20, 0, 30]], (x, y) => x == 2 ? [10, 20, 30] : [10, 20, 31], s => (s[0], s[1], s[2], s[2] == 30 ? 0 : 255) },
            { "palette 8 with alpha", 3, 8, [[0, .. palette], [1, 0, 50, 100, 150, 200]], (x, y) => [(x + y * 3) % 16], s => Palette(s[0]) },
            { "palette 4", 3, 4, [[0, .. palette]], (x, y) => [(x * 5 + y) % 16], s => Palette(s[0]) with { Item4 = 255 } },
            { "palette 1", 3, 1, [[0, .. palette.AsSpan(0, 6)]], (x, y) => [(x + y) & 1], s => Palette(s[0]) with { Item4 = 255 } },
            { "grey and alpha 8", 4, 8, [], (x, y) => [Byte(x, y), 255 - x * 20], s => (s[0], s[0], s[0], s[1]) },
            { "grey and alpha 16", 4, 16, [], (x, y) => [Word(x, y), Word(y, x)], s => (s[0] >> 8, s[0] >> 8, s[0] >> 8, s[1] >> 8) },
            { "rgba 8", 6, 8, [], (x, y) => [Byte(x, y), Byte(y, x), x * 30, 255 - y * 40], s => (s[0], s[1], s[2], s[3]) },
            { "rgba 16", 6, 16, [], (x, y) => [Word(x, y), Word(y, x), x * 3000, 65535 - y * 4000], s => (s[0] >> 8, s[1] >> 8, s[2] >> 8, s[3] >> 8) },
        };
    }

    [Theory]
    [MemberData(nameof(ColourTypes))]
    public void DecodesEachColourTypeThroughEveryFilter(string name, int colorType, int depth, int[][] extraChunks,
        Func<int, int, int[]> samples, Func<int[], (int R, int G, int B, int A)> expected)
    {
        const int width = 7, height = 5;
        var fixture = new PngFixture { Width = width, Height = height, BitDepth = depth, ColorType = colorType, IdatPieces = 2 };
        // The first number selects the chunk type and the rest are its bytes. Rows list the
        // palette first, because PNG wants PLTE ahead of tRNS.
        foreach (var chunk in extraChunks)
            fixture.ChunksBeforeData.Add((chunk[0] == 0 ? "PLTE" : "tRNS", chunk.Skip(1).Select(v => (byte)v).ToArray()));
        // An ancillary chunk the decoder does not know must be skipped.
        fixture.ChunksBeforeData.Add(("tEXt", Encoding.ASCII.GetBytes("Comment\0fixture")));
        // Raw samples are packed once; the loop below only changes which filter each row goes
        // through.
        fixture.Rows = Enumerable.Range(0, height).Select(y => PackRow(width, depth, x => samples(x, y))).ToArray();

        // Two filter orders, so the first row (nothing above it) also meets Average and Paeth.
        foreach (int shift in new[] { 0, 3, 4 })
        {
            // Five rows and five filters mean each pass uses each filter once. Shift 3 gives rows
            // the filters 3, 4, 0, 1, 2, so Average comes first; shift 4 puts Paeth first.
            fixture.FilterOfRow = y => (y + shift) % 5;
            Assert.True(PngCodec.TryDecode(fixture.Build(), out var texture, out var error), $"{name}: {error}");
            AssertPixels(texture!);
        }

        // Works out the expected colour from the sample functions again and reports the first
        // wrong pixel with its position.
        void AssertPixels(Texture texture)
        {
            for (int y = 0; y < height; y++)
            for (int x = 0; x < width; x++)
            {
                var (r, g, b, a) = expected(samples(x, y));
                var got = texture.pixels.AsSpan((y * width + x) * 4, 4).ToArray();
                Assert.True(got.SequenceEqual(new[] { (byte)r, (byte)g, (byte)b, (byte)a }),
                    $"{name} at {x},{y}: got {string.Join(",", got)}, expected {r},{g},{b},{a}");
            }
        }
    }

    /// <summary>
    /// Lays one row out as PNG stores it before filtering: samples side by side, with the row
    /// padded to a whole byte.
    /// </summary>
    private static byte[] PackRow(int width, int depth, Func<int, int[]> pixel)
    {
        int channels = pixel(0).Length;
        // Rounds up to whole bytes: 7 one-channel pixels at 4 bits are 28 bits, so (28 + 7) / 8 =
        // 4 bytes.
        var row = new byte[(width * channels * depth + 7) / 8];
        int bit = 0;
        for (int x = 0; x < width; x++)
        foreach (var sample in pixel(x))
        {
            // 16-bit samples go high byte first. Below 8 bits, several samples share a byte from
            // its high end, so they are OR-ed into zeroed bytes: the second 2-bit sample has bit =
            // 2 and is shifted left by 8 - 2 - 2 = 4.
            if (depth == 16) { row[bit / 8] = (byte)(sample >> 8); row[bit / 8 + 1] = (byte)sample; }
            else if (depth == 8) row[bit / 8] = (byte)sample;
            else row[bit / 8] |= (byte)(sample << (8 - depth - bit % 8));
            bit += depth;
        }
        return row;
    }

    /// <summary>
    /// Each file breaks one thing where it can, so that a refusal points at the matching check.
    /// Edits are made on clones, because the good file is the starting point for later rows.
    /// </summary>
    public static TheoryData<string, byte[]> DamagedFiles()
    {
        var data = new TheoryData<string, byte[]>();
        var good = SmallPng();
        data.Add("empty", []);
        data.Add("signature only", good[..8]);
        // Twenty bytes end right after the width: 8 of signature, 8 of length and type, then 4 of
        // the header's 13 data bytes.
        data.Add("signature and half a header", good[..20]);
        // An end chunk is 12 bytes: length, type and CRC of 4 each, and no data.
        data.Add("without its end chunk", good[..^12]);
        var random = new RandomSource(99);
        // Seven bytes are too few for a signature and eight are exactly its size, which covers
        // both sides of that first length check.
        foreach (int length in new[] { 7, 8, 64, 1000 })
            data.Add($"{length} random bytes", Enumerable.Range(0, length).Select(_ => (byte)random.Range(0, 256)).ToArray());
        var pngLike = good[..8].Concat(Enumerable.Range(0, 200).Select(_ => (byte)random.Range(0, 256))).ToArray();
        data.Add("signature then random bytes", pngLike);

        var badCrc = (byte[])good.Clone();
        badCrc[8 + 8 + 2] ^= 1; // a bit of the width, CRC left alone
        data.Add("bad header CRC", badCrc);
        var idat = PngFixture.Chunks(good).First(c => c.Type == "IDAT");
        var badDataCrc = (byte[])good.Clone();
        // Start is the chunk's length field, so adding 8 reaches its data; the flipped bit lies
        // midway through it.
        badDataCrc[idat.Start + 8 + idat.Length / 2] ^= 0x40;
        data.Add("bad data CRC", badDataCrc);

        // From here to the compression row, WithHeader renews the CRC, so the header values
        // themselves must be refused. Within the header, width is at 0, height at 4, depth at 8,
        // colour type at 9 and compression at 10.
        data.Add("zero width", WithHeader(good, h => BinaryPrimitives.WriteInt32BigEndian(h, 0)));
        data.Add("absurd width", WithHeader(good, h => BinaryPrimitives.WriteInt32BigEndian(h, 20000)));
        data.Add("negative height", WithHeader(good, h => BinaryPrimitives.WriteInt32BigEndian(h[4..], -5)));
        // PNG defines colour types 0, 2, 3, 4 and 6, so 5 names none.
        data.Add("unknown colour type", WithHeader(good, h => h[9] = 5));
        data.Add("bit depth 3", WithHeader(good, h => h[8] = 3));
        // Both values are valid alone, but palette images stop at 8 bits, so the pair must be
        // checked together.
        data.Add("palette at 16 bits", WithHeader(good, h => { h[8] = 16; h[9] = 3; }));
        data.Add("unknown compression", WithHeader(good, h => h[10] = 1));

        var garbledData = (byte[])good.Clone();
        // Starts at 2 to leave the two-byte zlib header intact, so the damage is met while
        // inflating and not before.
        for (int i = 2; i < idat.Length; i++) garbledData[idat.Start + 8 + i] = (byte)(i * 31);
        PngFixture.FixCrc(garbledData, idat.Start);
        data.Add("garbled compressed data", garbledData);
        var badAdler = (byte[])good.Clone();
        // The zlib stream ends with its Adler-32 checksum, and the encoder writes one IDAT, so the
        // last data byte belongs to it. The pixels still inflate correctly, and only the checksum
        // disagrees.
        badAdler[idat.Start + 8 + idat.Length - 1] ^= 0xFF;
        PngFixture.FixCrc(badAdler, idat.Start);
        data.Add("bad zlib checksum", badAdler);

        // Two RGBA pixels per row make 8 bytes; the rows below change one aspect of this image at
        // a time.
        var rgba = new PngFixture { Width = 2, Height = 2, Rows = [new byte[8], new byte[8]] };
        data.Add("short image data", rgba.With(f => f.Rows = [new byte[8]]).Build());
        // Filters run from 0 to 4. Row 0 is valid, so the bad type is met only after decoding has
        // begun.
        data.Add("unknown filter type", rgba.With(f => f.FilterOfRow = y => y == 1 ? 5 : 0).Build());
        var critical = rgba.With(_ => { });
        // A capital first letter marks a chunk as critical, so a decoder that does not know it
        // must refuse the file, unlike the skipped tEXt chunk.
        critical.ChunksBeforeData.Add(("ABCD", [1, 2, 3]));
        data.Add("unknown critical chunk", critical.Build());
        data.Add("palette image without a palette", new PngFixture { Width = 2, Height = 1, ColorType = 3, Rows = [[0, 1]] }.Build());
        var twoHeaders = rgba.With(_ => { });
        // Bytes 16 to 28 are the good file's 13 header data bytes, so the second header is well
        // formed and its presence is what is wrong.
        twoHeaders.ChunksBeforeData.Add(("IHDR", good[16..29]));
        data.Add("second header", twoHeaders.Build());
        var dataFirst = new MemoryStream();
        dataFirst.Write(good[..8]);
        // Goes between the signature and the untouched rest, so a valid header does follow, but
        // too late.
        PngFixture.WriteChunk(dataFirst, "IDAT", [1, 2, 3]);
        dataFirst.Write(good[8..]);
        data.Add("data before the header", dataFirst.ToArray());
        return data;
    }

    [Theory]
    [MemberData(nameof(DamagedFiles))]
    public void DamagedInputIsRefusedWithAReason(string name, byte[] png)
    {
        // Both entry points must refuse: Decode with a null, TryDecode with false, a null texture
        // and a reason.
        Assert.Null(PngCodec.Decode(png));
        Assert.False(PngCodec.TryDecode(png, out var texture, out var error));
        Assert.Null(texture);
        Assert.False(string.IsNullOrEmpty(error), name);
        // The reason must describe the input; the DecoderFault text would mean the refusal did not
        // come from an ordinary check.
        Assert.DoesNotContain(PngCodec.DecoderFault, error);
    }

    [Fact]
    public void NullAndEveryTruncationAreRefused()
    {
        Assert.Null(PngCodec.Decode(null));
        var good = SmallPng();
        for (int length = 0; length < good.Length; length++)
            Assert.Null(PngCodec.Decode(good[..length]));
        // Shows that the whole file decodes, so the refusals above come from the cut alone.
        Assert.NotNull(PngCodec.Decode(good));
    }

    [Fact]
    public void AHugeHeaderOverLittleDataAllocatesLittle()
    {
        // The header promises 16384 * 16384 * 4 bytes, about 1.07 billion, over a single 16-byte
        // row. Reserving pixels from the header alone would break the limit below.
        var fixture = new PngFixture { Width = 16384, Height = 16384, Rows = [new byte[16]] };
        var png = fixture.Build();

        // Read after the file is built, so only the decoder's allocations on this thread count.
        long before = GC.GetAllocatedBytesForCurrentThread();
        Assert.False(PngCodec.TryDecode(png, out _, out var error));
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.True(allocated < 1_000_000, $"allocated {allocated} bytes ({error})");
    }

    [Fact]
    public void InterlacedImagesAreRefusedAndSaySo()
    {
        // The rows are complete for a 2 by 2 image, so the interlace flag is the only reason to
        // refuse it.
        var png = new PngFixture { Width = 2, Height = 2, Interlace = 1, Rows = [new byte[8], new byte[8]] }.Build();

        Assert.False(PngCodec.TryDecode(png, out var texture, out var error));
        Assert.Null(texture);
        Assert.Contains("interlaced", error);
    }

    [Fact]
    public void DamagedDataWithValidChecksumsNeverTripsTheDecoder()
    {
        var good = PngCodec.Encode(Noise(12, 9, 5));
        // Leaves out the end chunk, which has no data bytes to overwrite.
        var chunks = PngFixture.Chunks(good).Where(c => c.Type is "IHDR" or "IDAT").ToList();
        // A fixed seed makes each run try the same damage, so a failing round can be reproduced.
        var random = new RandomSource(2024);
        for (int round = 0; round < 3000; round++)
        {
            var png = (byte[])good.Clone();
            var chunk = chunks[random.Range(0, chunks.Count)];
            // Replaces one to three bytes, as the upper bound is exclusive. A new byte may equal
            // the old one, so some rounds can still decode.
            for (int flips = random.Range(1, 4); flips > 0; flips--)
                png[chunk.Start + 8 + random.Range(0, chunk.Length)] = (byte)random.Range(0, 256);
            // With a matching CRC the damage gets past the chunk check and reaches the header,
            // inflating and filter code.
            PngFixture.FixCrc(png, chunk.Start);

            PngCodec.TryDecode(png, out var texture, out var error);

            Assert.DoesNotContain(PngCodec.DecoderFault, error);
            // Either outcome is accepted, but the two results must agree: no texture with a
            // reason, or a texture with an empty error.
            Assert.True(texture is null == error.Length > 0, error);
        }
    }

    /// <summary>
    /// Edits the 13 header data bytes, which start at 16 after the signature, length and type, in a
    /// clone. It then renews the CRC of the chunk that starts at 8.
    /// </summary>
    private static byte[] WithHeader(byte[] png, Action<Span<byte>> edit)
    {
        var copy = (byte[])png.Clone();
        edit(copy.AsSpan(16, 13));
        PngFixture.FixCrc(copy, 8);
        return copy;
    }
}
