/*
 * Turns the bytes of a PNG into an RGBA texture, reporting a problem as a returned message.
 * DecodeCore walks the chunks, checking each one's length and CRC, and gathers the header,
 * palette, transparency and compressed data. It then inflates that data into one buffer in which
 * each row is led by its filter byte. Unfilter restores the rows in that same buffer, and ToRgba
 * reads the result, so the two must run in that order. FastRgba takes over for 8-bit RGB and RGBA,
 * and Sample fetches single channels for the rest.
 */
using System.Buffers.Binary;
using System.IO.Compression;
using System.Numerics;

namespace Tessera.Engine.Drawing;

/// <summary>Reading: header, unfiltering and conversion of every colour type to RGBA8.</summary>
public static partial class PngCodec
{
    private sealed record Header(int Width, int Height, int BitDepth, int ColorType, bool Interlaced)
    {
        /// <summary>
        /// Zero stands for an unknown colour type, which ReadHeader refuses before it builds a
        /// Header.
        /// </summary>
        public int Channels => ColorType switch { 0 => 1, 2 => 3, 3 => 1, 4 => 2, 6 => 4, _ => 0 };
        public int BitsPerPixel => Channels * BitDepth;
        /// <summary>
        /// Filters work on whole bytes, so pixels smaller than a byte use the byte before as their
        /// left neighbour, hence the minimum of 1.
        /// </summary>
        public int BytesPerPixel => Math.Max(1, BitsPerPixel / 8);
        /// <summary>
        /// Rounds up to whole bytes: 10 pixels at 1 bit give (10 + 7) / 8 = 2. Width is widened
        /// first so the product is not computed in int.
        /// </summary>
        public long RowBytes => ((long)Width * BitsPerPixel + 7) / 8;
    }

    /// <summary>
    /// Returns null with the texture set on success, or a message with the texture left null.
    /// </summary>
    private static string? DecodeCore(byte[]? data, out Texture? texture)
    {
        texture = null;
        if (data is null || data.Length == 0) return "no data";
        if (data.Length < Signature.Length || !data.AsSpan(0, Signature.Length).SequenceEqual(Signature)) return "not a PNG (bad signature)";

        Header? header = null;
        byte[]? palette = null;
        byte[]? paletteAlpha = null;
        int[]? transparentKey = null;
        // One zlib stream may be split over several IDAT chunks, so their bodies are joined here
        // and inflated together after the loop.
        var idat = new MemoryStream();
        bool ended = false;
        int pos = Signature.Length;
        while (pos < data.Length)
        {
            // Twelve bytes are the length, type and CRC around a body, the least a chunk can take;
            // having them also keeps the subtraction in the length check from going negative.
            if (data.Length - pos < 12) return "truncated chunk header";
            uint rawLength = BinaryPrimitives.ReadUInt32BigEndian(data.AsSpan(pos));
            // Compared while still unsigned, so the cast to int cannot turn a huge length negative
            // and the slices below stay inside the data.
            if (rawLength > int.MaxValue || rawLength > (uint)(data.Length - pos - 12)) return "chunk longer than the data left (truncated)";
            int length = (int)rawLength;
            var type = data.AsSpan(pos + 4, 4);
            var body = data.AsSpan(pos + 8, length);
            uint storedCrc = BinaryPrimitives.ReadUInt32BigEndian(data.AsSpan(pos + 8 + length));
            // The CRC covers the type and the body but not the length field, hence 4 + length
            // bytes from pos + 4.
            if (Crc(data.AsSpan(pos + 4, 4 + length)) != storedCrc) return $"bad CRC in {ChunkName(type)} chunk";
            pos += 12 + length;

            // Past this check each chunk other than IHDR has a header to refer to, which the tRNS
            // branch relies on.
            if (header is null && !type.SequenceEqual("IHDR"u8)) return "IHDR is not the first chunk";
            if (type.SequenceEqual("IHDR"u8))
            {
                if (header is not null) return "second IHDR";
                var problem = ReadHeader(body, out header);
                if (problem is not null) return problem;
            }
            else if (type.SequenceEqual("PLTE"u8))
            {
                // Three bytes per entry and at most 256 entries, so the palette holds 3 to 768
                // bytes. A later PLTE replaces an earlier one.
                if (length % 3 != 0 || length == 0 || length > 256 * 3) return "bad palette length";
                palette = body.ToArray();
            }
            else if (type.SequenceEqual("tRNS"u8))
            {
                // The body's meaning depends on the colour type: alpha per palette entry for 3,
                // one transparent grey for 0, one transparent RGB colour for 2. Types 4 and 6
                // carry their own alpha, so the chunk is ignored there, as is a body too short for
                // its key.
                switch (header!.ColorType)
                {
                    case 3: paletteAlpha = body.ToArray(); break;
                    case 0 when length >= 2: transparentKey = [BinaryPrimitives.ReadUInt16BigEndian(body)]; break;
                    case 2 when length >= 6:
                        transparentKey = [BinaryPrimitives.ReadUInt16BigEndian(body), BinaryPrimitives.ReadUInt16BigEndian(body[2..]), BinaryPrimitives.ReadUInt16BigEndian(body[4..])];
                        break;
                }
            }
            else if (type.SequenceEqual("IDAT"u8)) idat.Write(body);
            else if (type.SequenceEqual("IEND"u8)) { ended = true; break; }
            // An unknown chunk with a capital first letter is one the image cannot be read without.
            else if ((type[0] & 0x20) == 0) return $"unknown critical chunk {ChunkName(type)}";
        }
        if (header is null) return "no IHDR";
        if (!ended) return "no IEND (truncated)";
        if (header.Interlaced) return "interlaced (Adam7) images are not supported";
        if (header.ColorType == 3 && palette is null) return "palette image without PLTE";
        if (idat.Length == 0) return "no image data";

        long rowBytes = header.RowBytes;
        // Each row has one extra byte for its filter type: a 3x2 image in 8-bit RGBA needs (12 +
        // 1) * 2 = 26 bytes.
        long rawSize = (rowBytes + 1) * header.Height;
        // The header alone sets rawSize, so it is weighed against the compressed bytes present
        // before the buffer is allocated; the added 1024 leaves slack for tiny images.
        if (rawSize > idat.Length * MaxInflateRatio + 1024) return "image data too short for its size";
        if (rawSize > int.MaxValue) return "image too large";

        var raw = new byte[rawSize];
        idat.Position = 0;
        using (var z = new ZLibStream(idat, CompressionMode.Decompress))
        {
            int got = 0;
            // A single Read may return fewer bytes than asked for, so the loop goes on until the
            // buffer is full or the stream ends.
            while (got < raw.Length)
            {
                int n = z.Read(raw, got, raw.Length - got);
                if (n == 0) return "image data ends early";
                got += n;
            }
            // Reading on to the end of the stream lets the decompressor check its Adler-32 sum.
            Span<byte> spare = stackalloc byte[64];
            while (z.Read(spare) > 0) { }
        }

        // The cast is lossless because rawSize, which is at least rowBytes, has already passed the
        // int.MaxValue check.
        var problemFilter = Unfilter(raw, (int)rowBytes, header.Height, header.BytesPerPixel);
        if (problemFilter is not null) return problemFilter;
        texture = ToRgba(raw, header, palette, paletteAlpha, transparentKey);
        return null;
    }

    private static string? ReadHeader(ReadOnlySpan<byte> body, out Header? header)
    {
        header = null;
        if (body.Length != 13) return "bad IHDR length";
        uint w = BinaryPrimitives.ReadUInt32BigEndian(body), h = BinaryPrimitives.ReadUInt32BigEndian(body[4..]);
        if (w == 0 || h == 0) return "empty image";
        // Tested on the unsigned values, before the casts to int that build the Header.
        if (w > MaxDimension || h > MaxDimension) return $"image of {w}x{h} exceeds {MaxDimension} pixels a side";
        int depth = body[8], colorType = body[9];
        // Palette indices stop at 8 bits, and the types with several channels need at least 8 bits
        // a sample; Sample depends on this, since its sub-byte branch ignores the channel.
        bool depthOk = colorType switch
        {
            0 => depth is 1 or 2 or 4 or 8 or 16,
            3 => depth is 1 or 2 or 4 or 8,
            2 or 4 or 6 => depth is 8 or 16,
            _ => false,
        };
        if (!depthOk) return $"unsupported colour type {colorType} at bit depth {depth}";
        if (body[10] != 0 || body[11] != 0) return "unknown compression or filter method";
        if (body[12] > 1) return "unknown interlace method";
        // Interlacing is only recorded here; DecodeCore refuses it once the chunks have been read.
        header = new Header((int)w, (int)h, depth, colorType, body[12] == 1);
        return null;
    }

    /// <summary>Undoes the per-row filters in place; each row keeps its leading filter byte.</summary>
    private static string? Unfilter(byte[] raw, int rowBytes, int height, int bpp)
    {
        int stride = rowBytes + 1;
        for (int y = 0; y < height; y++)
        {
            int start = y * stride + 1;
            var row = raw.AsSpan(start, rowBytes);
            // Rows are restored from the top down, so prior already holds finished bytes. It is
            // empty on the first row, where the cases below must not index it.
            var prior = y == 0 ? Span<byte>.Empty : raw.AsSpan(start - stride, rowBytes);
            switch (raw[start - 1])
            {
                case 0: break;
                case 1:
                    // The first bpp bytes have no left neighbour and stay as stored. Sums wrap at
                    // 256, so 200 + 100 gives 44, and going left to right matters because each
                    // byte builds on one already restored.
                    for (int i = bpp; i < rowBytes; i++) row[i] += row[i - bpp];
                    break;
                case 2:
                    if (y > 0) for (int i = 0; i < rowBytes; i++) row[i] += prior[i];
                    break;
                case 3:
                    // With no row above, the average is half the left byte.
                    if (y == 0)
                        for (int i = bpp; i < rowBytes; i++) row[i] += (byte)(row[i - bpp] >> 1);
                    else
                    {
                        for (int i = 0; i < bpp && i < rowBytes; i++) row[i] += (byte)(prior[i] >> 1);
                        // The two bytes are added as int, keeping the ninth bit: 255 and 253
                        // average to 254.
                        for (int i = bpp; i < rowBytes; i++) row[i] += (byte)((row[i - bpp] + prior[i]) >> 1);
                    }
                    break;
                case 4:
                    // On the first row there is nothing above, and Paeth then always picks the left byte.
                    if (y == 0)
                        for (int i = bpp; i < rowBytes; i++) row[i] += row[i - bpp];
                    else
                    {
                        // Left and upper left count as zero for the first pixel, and the Paeth
                        // predictor then comes out as the byte above.
                        for (int i = 0; i < bpp && i < rowBytes; i++) row[i] += prior[i];
                        for (int i = bpp; i < rowBytes; i++) row[i] += Paeth(row[i - bpp], prior[i], prior[i - bpp]);
                    }
                    break;
                default:
                    return $"unknown filter type {raw[start - 1]} on row {y}";
            }
        }
        return null;
    }

    /// <summary>
    /// Expects rows already unfiltered; the palette must be present for colour type 3, which
    /// DecodeCore checks.
    /// </summary>
    private static Texture ToRgba(byte[] raw, Header header, byte[]? palette, byte[]? paletteAlpha, int[]? key)
    {
        int w = header.Width, h = header.Height, depth = header.BitDepth;
        int stride = (int)header.RowBytes + 1;
        var texture = new Texture(w, h, "png");
        var px = texture.pixels;
        if (depth == 8 && header.ColorType is 6 or 2) return FastRgba(raw, texture, stride, header.ColorType == 6, key);
        // The largest grey sample, used to stretch low depths to 0..255: at 2 bits it is 3, so
        // sample 2 becomes 2 * 255 / 3 = 170.
        int maxSample = (1 << Math.Min(depth, 8)) - 1;
        for (int y = 0; y < h; y++)
        {
            int rowStart = y * stride + 1;
            for (int x = 0; x < w; x++)
            {
                int o = (y * w + x) * 4;
                switch (header.ColorType)
                {
                    case 0:
                    {
                        int sample = Sample(raw, rowStart, x, 0, 1, depth);
                        byte grey = depth == 16 ? (byte)(sample >> 8) : (byte)(sample * 255 / maxSample);
                        px[o] = px[o + 1] = px[o + 2] = grey;
                        // The key is matched against the stored sample, not the scaled grey, so
                        // 16-bit samples that share a high byte are still told apart.
                        px[o + 3] = key is not null && key[0] == sample ? (byte)0 : (byte)255;
                        break;
                    }
                    // Only 16-bit RGB gets here, as the 8-bit form has gone to FastRgba.
                    case 2:
                    {
                        int r = Sample(raw, rowStart, x, 0, 3, depth), g = Sample(raw, rowStart, x, 1, 3, depth), b = Sample(raw, rowStart, x, 2, 3, depth);
                        px[o] = To8(r, depth); px[o + 1] = To8(g, depth); px[o + 2] = To8(b, depth);
                        px[o + 3] = key is not null && key[0] == r && key[1] == g && key[2] == b ? (byte)0 : (byte)255;
                        break;
                    }
                    case 3:
                    {
                        int index = Sample(raw, rowStart, x, 0, 1, depth);
                        // An index past the palette's end is a damaged file; black keeps it harmless.
                        if (index * 3 + 2 < palette!.Length)
                        {
                            px[o] = palette[index * 3]; px[o + 1] = palette[index * 3 + 1]; px[o + 2] = palette[index * 3 + 2];
                        }
                        // The alpha table may be shorter than the palette; entries beyond its end
                        // are opaque.
                        px[o + 3] = paletteAlpha is not null && index < paletteAlpha.Length ? paletteAlpha[index] : (byte)255;
                        break;
                    }
                    case 4:
                        px[o] = px[o + 1] = px[o + 2] = To8(Sample(raw, rowStart, x, 0, 2, depth), depth);
                        px[o + 3] = To8(Sample(raw, rowStart, x, 1, 2, depth), depth);
                        break;
                    // What remains is colour type 6 at 16 bits, four channels in RGBA order.
                    default:
                        for (int c = 0; c < 4; c++) px[o + c] = To8(Sample(raw, rowStart, x, c, 4, depth), depth);
                        break;
                }
            }
        }
        return texture;
    }

    /// <summary>The common 8-bit RGBA and RGB cases without the per-sample dispatch.</summary>
    private static Texture FastRgba(byte[] raw, Texture texture, int stride, bool hasAlpha, int[]? key)
    {
        int w = texture.width;
        var px = texture.pixels;
        for (int y = 0; y < texture.height; y++)
        {
            // Skips the filter byte. For RGBA the row is then w * 4 bytes, the same layout as the
            // texture, so it can be copied whole.
            var row = raw.AsSpan(y * stride + 1, stride - 1);
            var into = px.AsSpan(y * w * 4, w * 4);
            if (hasAlpha) { row.CopyTo(into); continue; }
            for (int x = 0, i = 0, o = 0; x < w; x++, i += 3, o += 4)
            {
                into[o] = row[i]; into[o + 1] = row[i + 1]; into[o + 2] = row[i + 2];
                into[o + 3] = key is not null && key[0] == row[i] && key[1] == row[i + 1] && key[2] == row[i + 2] ? (byte)0 : (byte)255;
            }
        }
        return texture;
    }

    /// <summary>One channel of one pixel at its stored depth (1, 2, 4, 8 or 16 bits).</summary>
    private static int Sample(byte[] raw, int rowStart, int x, int channel, int channels, int depth)
    {
        switch (depth)
        {
            case 8: return raw[rowStart + x * channels + channel];
            case 16:
            {
                // Two bytes per sample, high byte first.
                int i = rowStart + (x * channels + channel) * 2;
                return (raw[i] << 8) | raw[i + 1];
            }
            default:
            {
                // Sub-byte samples only occur with one channel, packed from the high bits down.
                int bit = x * depth;
                // At depth 2, pixel 5 starts at bit 10: byte 1, shift 8 - 2 - 2 = 4, mask 3, so it
                // reads bits 5 and 4 of the second byte.
                int shift = 8 - depth - (bit & 7);
                return (raw[rowStart + (bit >> 3)] >> shift) & ((1 << depth) - 1);
            }
        }
    }

    /// <summary>
    /// Keeps the high byte of a 16-bit sample, so 0xABCD gives 0xAB. Other depths are not
    /// stretched, which suits the callers, whose colour types have 8 or 16 bits.
    /// </summary>
    private static byte To8(int sample, int depth) => depth == 16 ? (byte)(sample >> 8) : (byte)sample;
}
