using System.Buffers.Binary;
using System.IO.Compression;
using System.Numerics;

namespace Tessera.Engine.Drawing;

/// <summary>
/// Reads and writes PNG images in plain C#. Writing gives 8-bit RGBA; reading takes every non-interlaced
/// image of the standard colour types and depths and gives RGBA8. Damaged input is refused with a reason,
/// never an exception, and a header can never make it allocate more than the data could hold.
/// </summary>
public static partial class PngCodec
{
    /// <summary>Largest width or height accepted when reading.</summary>
    public const int MaxDimension = 16384;

    private static ReadOnlySpan<byte> Signature => [137, 80, 78, 71, 13, 10, 26, 10];

    // Deflate cannot expand data by more than about 1032 to 1, so a header promising more than that is a lie.
    private const long MaxInflateRatio = 1100;

    /// <summary>Starts the error of a failure inside the decoder itself rather than in the data.</summary>
    internal const string DecoderFault = "decoder fault";

    private static readonly uint[] CrcTable = BuildCrcTable();

    /// <summary>The texture as an 8-bit RGBA PNG; each row gets the filter that suits it best.</summary>
    public static byte[] Encode(Texture texture) => Encode(texture, CompressionLevel.Optimal);

    /// <summary>As <see cref="Encode(Texture)"/>, trading size for time through <paramref name="level"/>.</summary>
    public static byte[] Encode(Texture texture, CompressionLevel level)
    {
        int w = texture.width, h = texture.height, stride = w * 4;
        var output = new MemoryStream();
        output.Write(Signature);

        Span<byte> header = stackalloc byte[13];
        BinaryPrimitives.WriteInt32BigEndian(header, w);
        BinaryPrimitives.WriteInt32BigEndian(header[4..], h);
        header[8] = 8;   // bits per channel
        header[9] = 6;   // RGBA
        header[10] = 0;  // deflate
        header[11] = 0;  // adaptive filtering
        header[12] = 0;  // not interlaced
        WriteChunk(output, "IHDR"u8, header);

        var compressed = new MemoryStream();
        using (var z = new ZLibStream(compressed, level, leaveOpen: true))
        {
            var pixels = texture.pixels;
            var previous = new byte[stride];
            var candidates = new byte[5][];
            for (int f = 0; f < 5; f++) candidates[f] = new byte[stride + 1];
            for (int y = 0; y < h; y++)
            {
                var row = pixels.AsSpan(y * stride, stride);
                var best = ChooseFilter(row, previous, candidates);
                z.Write(best);
                row.CopyTo(previous);
            }
        }
        WriteChunk(output, "IDAT"u8, compressed.GetBuffer().AsSpan(0, (int)compressed.Length));
        WriteChunk(output, "IEND"u8, ReadOnlySpan<byte>.Empty);
        return output.ToArray();
    }

    /// <summary>The decoded image, or null when the bytes are not a PNG this codec can read.</summary>
    public static Texture? Decode(byte[]? data) => TryDecode(data, out var texture, out _) ? texture : null;

    /// <summary>Decodes, or says in <paramref name="error"/> why not.</summary>
    public static bool TryDecode(byte[]? data, out Texture? texture, out string error)
    {
        texture = null;
        try
        {
            error = DecodeCore(data, out texture) ?? "";
            if (error.Length > 0) texture = null;
            return texture is not null;
        }
        catch (Exception ex) when (ex is InvalidDataException or IOException)
        {
            error = $"damaged image data: {ex.Message}";
            return false;
        }
        catch (Exception ex)
        {
            // Reading a file must never bring the game down; the prefix lets tests tell a fault from damage.
            error = $"{DecoderFault}: {ex.GetType().Name}: {ex.Message}";
            return false;
        }
    }

    private static void WriteChunk(Stream output, ReadOnlySpan<byte> type, ReadOnlySpan<byte> body)
    {
        Span<byte> word = stackalloc byte[4];
        BinaryPrimitives.WriteInt32BigEndian(word, body.Length);
        output.Write(word);
        output.Write(type);
        output.Write(body);
        uint crc = UpdateCrc(UpdateCrc(0xFFFFFFFFu, type), body) ^ 0xFFFFFFFFu;
        BinaryPrimitives.WriteUInt32BigEndian(word, crc);
        output.Write(word);
    }

    /// <summary>The CRC-32 PNG stores after each chunk, over its type and data.</summary>
    internal static uint Crc(ReadOnlySpan<byte> bytes) => UpdateCrc(0xFFFFFFFFu, bytes) ^ 0xFFFFFFFFu;

    private static uint UpdateCrc(uint crc, ReadOnlySpan<byte> bytes)
    {
        var table = CrcTable;
        foreach (var b in bytes) crc = table[(crc ^ b) & 0xFF] ^ (crc >> 8);
        return crc;
    }

    private static uint[] BuildCrcTable()
    {
        var table = new uint[256];
        for (uint n = 0; n < 256; n++)
        {
            uint c = n;
            for (int k = 0; k < 8; k++) c = (c & 1) != 0 ? 0xEDB88320u ^ (c >> 1) : c >> 1;
            table[n] = c;
        }
        return table;
    }

    private static string ChunkName(ReadOnlySpan<byte> type)
    {
        Span<char> chars = stackalloc char[4];
        for (int i = 0; i < 4; i++) chars[i] = type[i] is >= 32 and < 127 ? (char)type[i] : '?';
        return new string(chars);
    }
}
