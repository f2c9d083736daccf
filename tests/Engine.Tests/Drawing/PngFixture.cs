/*
 * Builds PNG bytes in memory from raw rows, and takes finished files apart so tests can edit them.
 * Build writes the signature, IHDR, the extra chunks, the filtered and compressed rows split over
 * IDAT chunks, then IEND. Header fields and Rows are not checked against each other, so a header
 * can disagree with its data. To alter a chunk and keep its checksum valid, find it with Chunks,
 * edit its data, then call FixCrc.
 */
using System.Buffers.Binary;
using System.IO.Compression;
using System.Text;
using Tessera.Engine.Drawing;

namespace Tessera.Engine.Tests.Drawing;

/// <summary>
/// A tiny PNG writer for test fixtures: any colour type and depth, a chosen filter per row, extra chunks,
/// and raw control over the header, so the decoder meets files its own encoder never writes.
/// </summary>
internal sealed class PngFixture
{
    public int Width = 1, Height = 1, BitDepth = 8, ColorType = 6, Interlace;
    public byte[][] Rows = [];
    public Func<int, int> FilterOfRow = y => y % 5;
    public List<(string Type, byte[] Data)> ChunksBeforeData = new();
    public int IdatPieces = 1;

    /// <summary>A copy with its own chunk list, changed by <paramref name="change"/>.</summary>
    public PngFixture With(Action<PngFixture> change)
    {
        var copy = (PngFixture)MemberwiseClone();
        // MemberwiseClone copies only the reference, so without a new list a chunk added to the
        // copy would also appear in the source. Rows stays shared: assigning a new array is
        // private to the copy, writing into the old one is not.
        copy.ChunksBeforeData = new(ChunksBeforeData);
        change(copy);
        return copy;
    }

    /// <summary>
    /// Distance back to the left neighbour that the filters use. It is at least 1, since 1-bit grey
    /// gives 1 * 1 / 8 = 0; 16-bit RGBA gives 8.
    /// </summary>
    public int BytesPerPixel => Math.Max(1, Channels * BitDepth / 8);

    public int Channels => ColorType switch { 0 => 1, 2 => 3, 3 => 1, 4 => 2, _ => 4 };

    public byte[] Build()
    {
        var png = new MemoryStream();
        png.Write([137, 80, 78, 71, 13, 10, 26, 10]);
        var header = new byte[13];
        BinaryPrimitives.WriteInt32BigEndian(header, Width);
        BinaryPrimitives.WriteInt32BigEndian(header.AsSpan(4), Height);
        header[8] = (byte)BitDepth;
        header[9] = (byte)ColorType;
        header[12] = (byte)Interlace;
        WriteChunk(png, "IHDR", header);
        foreach (var (type, data) in ChunksBeforeData) WriteChunk(png, type, data);

        var compressed = new MemoryStream();
        using (var z = new ZLibStream(compressed, CompressionLevel.Optimal, leaveOpen: true))
        {
            byte[]? prior = null;
            for (int y = 0; y < Rows.Length; y++)
            {
                int filter = FilterOfRow(y);
                z.WriteByte((byte)filter);
                z.Write(Filter(Rows[y], prior, filter, BytesPerPixel));
                // Prediction works from unfiltered bytes, so the raw row is kept, not its filtered
                // form.
                prior = Rows[y];
            }
        }
        var all = compressed.ToArray();
        // Rounds up so that no bytes are left over: 100 bytes in 3 pieces gives 34, 34 and 32.
        // Very short data can make fewer pieces: 5 bytes in 4 gives 2, 2 and 1.
        int piece = (all.Length + IdatPieces - 1) / IdatPieces;
        for (int i = 0; i < all.Length; i += piece) WriteChunk(png, "IDAT", all.AsSpan(i, Math.Min(piece, all.Length - i)).ToArray());
        WriteChunk(png, "IEND", []);
        return png.ToArray();
    }

    public static byte[] Filter(byte[] row, byte[]? prior, int filter, int bpp)
    {
        var o = new byte[row.Length];
        for (int i = 0; i < row.Length; i++)
        {
            int a = i >= bpp ? row[i - bpp] : 0, b = prior?[i] ?? 0, c = i >= bpp && prior is not null ? prior[i - bpp] : 0;
            int predicted = filter switch
            {
                0 => 0,
                1 => a,
                2 => b,
                3 => (a + b) / 2,
                4 => Paeth(a, b, c),
                _ => 0,
            };
            // The cast wraps modulo 256, which a decoder undoes by adding: 10 - 20 is stored as
            // 246.
            o[i] = (byte)(row[i] - predicted);
        }
        return o;
    }

    private static int Paeth(int a, int b, int c)
    {
        int p = a + b - c, pa = Math.Abs(p - a), pb = Math.Abs(p - b), pc = Math.Abs(p - c);
        return pa <= pb && pa <= pc ? a : pb <= pc ? b : c;
    }

    public static void WriteChunk(Stream png, string type, byte[] data)
    {
        var word = new byte[4];
        BinaryPrimitives.WriteInt32BigEndian(word, data.Length);
        png.Write(word);
        var typeAndData = Encoding.ASCII.GetBytes(type).Concat(data).ToArray();
        png.Write(typeAndData);
        // The CRC covers the type and data but not the length.
        BinaryPrimitives.WriteUInt32BigEndian(word, PngCodec.Crc(typeAndData));
        png.Write(word);
    }

    /// <summary>Puts right the CRC of the chunk starting at <paramref name="chunkStart"/> after a deliberate edit.</summary>
    public static void FixCrc(byte[] png, int chunkStart)
    {
        int length = BinaryPrimitives.ReadInt32BigEndian(png.AsSpan(chunkStart));
        // For an IHDR at offset 8 with length 13, the CRC input is bytes 12 to 28 and the CRC
        // itself sits at 29.
        uint crc = PngCodec.Crc(png.AsSpan(chunkStart + 4, 4 + length));
        BinaryPrimitives.WriteUInt32BigEndian(png.AsSpan(chunkStart + 8 + length), crc);
    }

    /// <summary>Offsets of every chunk of a file, with their types.</summary>
    public static List<(int Start, string Type, int Length)> Chunks(byte[] png)
    {
        var list = new List<(int, string, int)>();
        for (int pos = 8; pos + 12 <= png.Length;)
        {
            int length = BinaryPrimitives.ReadInt32BigEndian(png.AsSpan(pos));
            list.Add((pos, Encoding.ASCII.GetString(png, pos + 4, 4), length));
            pos += 12 + length;
        }
        return list;
    }
}
