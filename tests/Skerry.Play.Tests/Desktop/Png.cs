/*
 * Decodes a PNG into packed RGB bytes so that tests can compare screenshots by pixel. Read walks
 * the chunks, joins and inflates the image data, undoes each row's filter and drops any alpha. The
 * indexer and DistinctColours then work on that array.
 */
using System.Buffers.Binary;
using System.IO.Compression;

namespace Skerry.Play.Tests;

/// <summary>Reads the 8-bit RGB and RGBA PNG files the screenshots are, top row first.</summary>
internal sealed class Png
{
    public readonly int width, height;
    readonly byte[] _rgb;

    Png(int w, int h, byte[] rgb)
    {
        width = w;
        height = h;
        _rgb = rgb;
    }

    /// <summary>The pixel at x from the left and y from the top.</summary>
    public (byte r, byte g, byte b) this[int x, int y]
    {
        get
        {
            // Three bytes per pixel, row after row: in a picture 320 wide, x 2 and y 1 start at
            // byte 966.
            int i = (y * width + x) * 3;
            return (_rgb[i], _rgb[i + 1], _rgb[i + 2]);
        }
    }

    public int DistinctColours()
    {
        var set = new HashSet<int>();
        // Packs each colour into one 24-bit number, so equal colours meet in the set.
        for (int i = 0; i < _rgb.Length; i += 3) set.Add(_rgb[i] << 16 | _rgb[i + 1] << 8 | _rgb[i + 2]);
        return set.Count;
    }

    public static Png Read(string path)
    {
        byte[] data = File.ReadAllBytes(path);
        // The first chunk follows the 8-byte signature.
        int pos = 8, w = 0, h = 0, type = 0;
        var idat = new MemoryStream();
        while (pos + 8 <= data.Length)
        {
            int n = BinaryPrimitives.ReadInt32BigEndian(data.AsSpan(pos));
            string kind = System.Text.Encoding.ASCII.GetString(data, pos + 4, 4);
            if (kind == "IHDR")
            {
                w = BinaryPrimitives.ReadInt32BigEndian(data.AsSpan(pos + 8));
                h = BinaryPrimitives.ReadInt32BigEndian(data.AsSpan(pos + 12));
                if (data[pos + 16] != 8) throw new InvalidDataException("bit depth " + data[pos + 16]);
                type = data[pos + 17];
            }
            else if (kind == "IDAT") idat.Write(data, pos + 8, n);
            // A chunk is length, type, n data bytes and checksum: 4 + 4 + n + 4. The checksum is
            // not examined.
            pos += 12 + n;
        }
        int bpp = type == 6 ? 4 : type == 2 ? 3 : throw new InvalidDataException("colour type " + type);
        idat.Position = 0;
        using var z = new ZLibStream(idat, CompressionMode.Decompress);
        var raw = new MemoryStream();
        z.CopyTo(raw);
        byte[] r = raw.ToArray();
        int stride = w * bpp;
        var prev = new byte[stride];
        var line = new byte[stride];
        var rgb = new byte[w * h * 3];
        for (int y = 0; y < h; y++)
        {
            // Each row is preceded by one filter byte, hence stride + 1.
            int f = r[y * (stride + 1)];
            Array.Copy(r, y * (stride + 1) + 1, line, 0, stride);
            for (int i = 0; i < stride; i++)
            {
                // Left, above and above-left, taken from bytes already restored; neighbours
                // outside the picture count as zero, which is why prev starts out blank.
                int a = i >= bpp ? line[i - bpp] : 0, b = prev[i], c = i >= bpp ? prev[i - bpp] : 0;
                int p = a + b - c, pa = Math.Abs(p - a), pb = Math.Abs(p - b), pc = Math.Abs(p - c);
                // The sum wraps at 256, as the format requires: 200 + 100 is stored as 44.
                line[i] = (byte)(line[i] + f switch
                {
                    1 => a,
                    2 => b,
                    3 => (a + b) / 2,
                    4 => pa <= pb && pa <= pc ? a : pb <= pc ? b : c,
                    _ => 0,
                });
            }
            // Copies red, green and blue only. The buffers then swap, making this row the next
            // one's prev; the old contents of line are overwritten.
            for (int x = 0; x < w; x++)
                for (int k = 0; k < 3; k++) rgb[(y * w + x) * 3 + k] = line[x * bpp + k];
            (prev, line) = (line, prev);
        }
        return new Png(w, h, rgb);
    }
}
