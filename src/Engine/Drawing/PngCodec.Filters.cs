using System.Buffers.Binary;
using System.IO.Compression;
using System.Numerics;

namespace Tessera.Engine.Drawing;

/// <summary>The five row filters: choosing one when writing, and the Paeth predictor both ways share.</summary>
public static partial class PngCodec
{
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveInlining)]
    private static byte Paeth(int a, int b, int c)
    {
        int p = a + b - c;
        int pa = Math.Abs(p - a), pb = Math.Abs(p - b), pc = Math.Abs(p - c);
        return (byte)(pa <= pb && pa <= pc ? a : pb <= pc ? b : c);
    }

    /// <summary>Filters one row five ways and keeps the one with the smallest sum of signed bytes (the usual guide).</summary>
    private static byte[] ChooseFilter(ReadOnlySpan<byte> row, ReadOnlySpan<byte> prior, byte[][] candidates)
    {
        const int bpp = 4;
        int n = row.Length;
        byte[] best = candidates[0];
        long bestScore = long.MaxValue;
        for (int f = 0; f < 5; f++)
        {
            var outRow = candidates[f];
            outRow[0] = (byte)f;
            var o = outRow.AsSpan(1, n);
            int head = Math.Min(bpp, n);
            // The first pixel has nothing to its left; splitting it off keeps the main loops branch-free.
            switch (f)
            {
                case 0:
                    row.CopyTo(o);
                    break;
                case 1:
                    row[..head].CopyTo(o);
                    if (n > bpp) Difference(row[bpp..], row[..^bpp], o[bpp..]);
                    break;
                case 2:
                    Difference(row, prior, o);
                    break;
                case 3:
                    for (int i = 0; i < head; i++) o[i] = (byte)(row[i] - (prior[i] >> 1));
                    if (n > bpp) AverageDifference(row[bpp..], row[..^bpp], prior[bpp..], o[bpp..]);
                    break;
                default:
                    for (int i = 0; i < head; i++) o[i] = (byte)(row[i] - prior[i]);
                    for (int i = bpp; i < n; i++) o[i] = (byte)(row[i] - Paeth(row[i - bpp], prior[i], prior[i - bpp]));
                    break;
            }
            long score = Score(o);
            if (score < bestScore) { bestScore = score; best = outRow; }
        }
        return best;
    }

    // Encoding filters read only the unfiltered rows, so each byte is independent and the work vectorises.
    private static void Difference(ReadOnlySpan<byte> value, ReadOnlySpan<byte> predicted, Span<byte> into)
    {
        int i = 0, step = Vector<byte>.Count;
        for (; i <= value.Length - step; i += step)
            (new Vector<byte>(value[i..]) - new Vector<byte>(predicted[i..])).CopyTo(into[i..]);
        for (; i < value.Length; i++) into[i] = (byte)(value[i] - predicted[i]);
    }

    private static void AverageDifference(ReadOnlySpan<byte> value, ReadOnlySpan<byte> left, ReadOnlySpan<byte> up, Span<byte> into)
    {
        int i = 0, step = Vector<byte>.Count;
        for (; i <= value.Length - step; i += step)
        {
            var a = new Vector<byte>(left[i..]);
            var b = new Vector<byte>(up[i..]);
            // floor((a + b) / 2) without leaving eight bits.
            var average = (a & b) + Vector.ShiftRightLogical(a ^ b, 1);
            (new Vector<byte>(value[i..]) - average).CopyTo(into[i..]);
        }
        for (; i < value.Length; i++) into[i] = (byte)(value[i] - ((left[i] + up[i]) >> 1));
    }

    /// <summary>The sum of the bytes read as signed magnitudes: small means the row will compress well.</summary>
    private static long Score(ReadOnlySpan<byte> filtered)
    {
        long score = 0;
        int i = 0, step = Vector<byte>.Count;
        for (; i <= filtered.Length - step; i += step)
        {
            var v = new Vector<byte>(filtered[i..]);
            Vector.Widen(Vector.Min(v, Vector<byte>.Zero - v), out var low, out var high);
            score += Vector.Sum(low) + Vector.Sum(high);
        }
        for (; i < filtered.Length; i++) score += Math.Abs((int)(sbyte)filtered[i]);
        return score;
    }
}
