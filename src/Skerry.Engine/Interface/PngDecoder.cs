/*
 * Decodes in stages: Decode walks the chunks and gathers header, palette, transparency and packed
 * data, checks them, inflates the rows, undoes the row filters and expands the samples to RGBA.
 * Unfilter works in place from the top row down, because a row may depend on the finished row
 * above it, and must be done before Sample reads any pixel. Problems come back as a reason text;
 * width, height and even rgba may already be set by then, so callers must look at the result
 * first.
 */
using System.Buffers.Binary;
using System.IO.Compression;

namespace Skerry.Engine;

/// <summary>Decodes non-interlaced PNG images of every colour type and bit depth to RGBA bytes, top row first.</summary>
internal static class PngDecoder
{
    const int MaxSide = 8192;

    /// <summary>Decodes; returns null on success, else the reason.</summary>
    public static string? Decode(byte[] file, out int width, out int height, out byte[] rgba)
    {
        width = height = 0;
        rgba = Array.Empty<byte>();
        ReadOnlySpan<byte> signature = [137, 80, 78, 71, 13, 10, 26, 10];
        if (file.Length < 8 || !file.AsSpan(0, 8).SequenceEqual(signature)) return "not a PNG file";
        int depth = 0, colorType = 0, interlace = 0;
        bool header = false, end = false;
        byte[]? palette = null, paletteAlpha = null;
        int[]? key = null;
        using var packed = new MemoryStream();
        int pos = 8;
        // A chunk takes 12 bytes besides its data: length, type and a trailing checksum, which is
        // stepped over.
        while (pos + 12 <= file.Length && !end)
        {
            int len = BinaryPrimitives.ReadInt32BigEndian(file.AsSpan(pos));
            // The 12L makes the sum a long, so a huge length cannot overflow and slip past the
            // test.
            if (len < 0 || pos + 12L + len > file.Length) return "a chunk is cut short";
            string type = System.Text.Encoding.ASCII.GetString(file, pos + 4, 4);
            ReadOnlySpan<byte> data = file.AsSpan(pos + 8, len);
            pos += 12 + len;
            switch (type)
            {
                case "IHDR":
                    if (len < 13) return "bad header";
                    width = BinaryPrimitives.ReadInt32BigEndian(data);
                    height = BinaryPrimitives.ReadInt32BigEndian(data[4..]);
                    depth = data[8];
                    colorType = data[9];
                    interlace = data[12];
                    header = true;
                    break;
                case "PLTE": palette = data.ToArray(); break;
                case "tRNS":
                    // The meaning depends on the colour type, so the header must have been read:
                    // alpha per palette entry for 3, one transparent grey for 0, one transparent
                    // colour for 2. Other types ignore the chunk.
                    if (colorType == 3) paletteAlpha = data.ToArray();
                    else if (colorType == 0 && len >= 2) key = [BinaryPrimitives.ReadUInt16BigEndian(data)];
                    else if (colorType == 2 && len >= 6)
                        key = [BinaryPrimitives.ReadUInt16BigEndian(data), BinaryPrimitives.ReadUInt16BigEndian(data[2..]), BinaryPrimitives.ReadUInt16BigEndian(data[4..])];
                    break;
                // The image data may be split over several chunks that form a single zlib stream,
                // so they are joined before inflating.
                case "IDAT": packed.Write(data); break;
                case "IEND": end = true; break;
            }
        }
        if (!header) return "no header";
        if (width <= 0 || height <= 0 || width > MaxSide || height > MaxSide) return $"unsupported size {width}x{height}";
        if (interlace != 0) return "interlaced images are not supported";
        // Samples per pixel; 0 marks an unknown colour type, rejected below.
        int channels = colorType switch { 0 => 1, 2 => 3, 3 => 1, 4 => 2, 6 => 4, _ => 0 };
        bool depthOk = colorType switch
        {
            0 => depth is 1 or 2 or 4 or 8 or 16,
            3 => depth is 1 or 2 or 4 or 8,
            _ => depth is 8 or 16,
        };
        if (channels == 0 || !depthOk) return $"unsupported colour type {colorType} at depth {depth}";
        if (colorType == 3 && palette == null) return "palette image without a palette";

        int bitsPerPixel = channels * depth;
        // Rows are padded to whole bytes: 5 pixels of 2 bits are 10 bits, so (10 + 7) / 8 = 2
        // bytes.
        int stride = (width * bitsPerPixel + 7) / 8;
        // Distance in bytes to the matching byte of the pixel on the left, as the filters need it:
        // 6 for 16-bit RGB, and 1 when pixels are smaller than a byte.
        int step = Math.Max(1, bitsPerPixel / 8);
        // Each row has one extra byte for its filter. The product is a long, and the cap of
        // 268435456 bytes keeps the int arithmetic below in range; 16-bit RGBA at width 8192 takes
        // 65537 bytes a row, so at most 4095 rows pass.
        if ((long)height * (stride + 1) > 1 << 28) return $"image too large ({width}x{height})";
        var raw = new byte[height * (stride + 1)];
        try
        {
            // GetBuffer avoids a copy, but the array can be longer than what was written, hence
            // the explicit length.
            using var z = new ZLibStream(new MemoryStream(packed.GetBuffer(), 0, (int)packed.Length), CompressionMode.Decompress);
            int got = 0;
            // Read may return less than asked for; only 0 means the stream has ended.
            while (got < raw.Length)
            {
                int n = z.Read(raw, got, raw.Length - got);
                if (n == 0) return "image data is cut short";
                got += n;
            }
        }
        catch (InvalidDataException e)
        {
            return "corrupt image data: " + e.Message;
        }

        for (int y = 0; y < height; y++)
        {
            int filter = raw[y * (stride + 1)];
            Span<byte> row = raw.AsSpan(y * (stride + 1) + 1, stride);
            ReadOnlySpan<byte> prev = y == 0 ? default : raw.AsSpan((y - 1) * (stride + 1) + 1, stride);
            if (!Unfilter(filter, row, prev, step)) return $"unknown row filter {filter}";
        }

        rgba = new byte[width * height * 4];
        int max = (1 << depth) - 1;
        for (int y = 0; y < height; y++)
        {
            ReadOnlySpan<byte> row = raw.AsSpan(y * (stride + 1) + 1, stride);
            for (int x = 0; x < width; x++)
            {
                int o = (y * width + x) * 4;
                int s0 = Sample(row, x * channels, depth);
                switch (colorType)
                {
                    case 0:
                        rgba[o] = rgba[o + 1] = rgba[o + 2] = To8(s0, depth, max);
                        // The key is compared with the raw sample, before To8 would make different
                        // 16-bit values equal.
                        rgba[o + 3] = key != null && key[0] == s0 ? (byte)0 : (byte)255;
                        break;
                    case 2:
                        int s1 = Sample(row, x * 3 + 1, depth), s2 = Sample(row, x * 3 + 2, depth);
                        rgba[o] = To8(s0, depth, max);
                        rgba[o + 1] = To8(s1, depth, max);
                        rgba[o + 2] = To8(s2, depth, max);
                        rgba[o + 3] = key != null && key[0] == s0 && key[1] == s1 && key[2] == s2 ? (byte)0 : (byte)255;
                        break;
                    case 3:
                        int p = s0 * 3;
                        // A palette may hold fewer colours than the depth can address: index 5
                        // needs bytes 15 to 17.
                        if (p + 2 >= palette!.Length) return $"palette index {s0} out of range";
                        rgba[o] = palette[p];
                        rgba[o + 1] = palette[p + 1];
                        rgba[o + 2] = palette[p + 2];
                        // The alpha list may be shorter than the palette; entries beyond it are
                        // opaque.
                        rgba[o + 3] = paletteAlpha != null && s0 < paletteAlpha.Length ? paletteAlpha[s0] : (byte)255;
                        break;
                    case 4:
                        rgba[o] = rgba[o + 1] = rgba[o + 2] = To8(s0, depth, max);
                        rgba[o + 3] = To8(Sample(row, x * 2 + 1, depth), depth, max);
                        break;
                    default:
                        for (int c = 0; c < 4; c++) rgba[o + c] = To8(Sample(row, x * 4 + c, depth), depth, max);
                        break;
                }
            }
        }
        return null;
    }

    /// <summary>
    /// Reads one sample by its index in the row. Below 8 bits the leftmost sample sits in the high
    /// bits: at depth 2, index 5 starts at bit 10, so byte 1 is shifted right by 8 - 2 - 2 = 4 and
    /// masked with 3.
    /// </summary>
    static int Sample(ReadOnlySpan<byte> row, int index, int depth)
    {
        switch (depth)
        {
            case 8: return row[index];
            case 16: return (row[index * 2] << 8) | row[index * 2 + 1];
            default:
                int bit = index * depth;
                return (row[bit >> 3] >> (8 - depth - (bit & 7))) & ((1 << depth) - 1);
        }
    }

    /// <summary>
    /// Scales to 0..255: 16-bit samples keep their high byte, small depths are stretched so that
    /// the maximum becomes 255; at depth 2, 2 gives 2 * 255 / 3 = 170.
    /// </summary>
    static byte To8(int s, int depth, int max) => depth switch
    {
        8 => (byte)s,
        16 => (byte)(s >> 8),
        _ => (byte)(s * 255 / max),
    };

    /// <summary>
    /// Restores a row in place, left to right, so row[i - step] is already decoded when read. Sums
    /// wrap at 256 (200 + 100 gives 44). Neighbours outside the image count as 0, which is why
    /// filter 2 leaves the first row unchanged.
    /// </summary>
    static bool Unfilter(int filter, Span<byte> row, ReadOnlySpan<byte> prev, int step)
    {
        bool hasPrev = !prev.IsEmpty;
        switch (filter)
        {
            case 0: return true;
            case 1:
                for (int i = step; i < row.Length; i++) row[i] += row[i - step];
                return true;
            case 2:
                if (hasPrev) for (int i = 0; i < row.Length; i++) row[i] += prev[i];
                return true;
            case 3:
                for (int i = 0; i < row.Length; i++)
                {
                    int left = i >= step ? row[i - step] : 0, up = hasPrev ? prev[i] : 0;
                    row[i] += (byte)((left + up) >> 1);
                }
                return true;
            case 4:
                for (int i = 0; i < row.Length; i++)
                {
                    int a = i >= step ? row[i - step] : 0, b = hasPrev ? prev[i] : 0, c = i >= step && hasPrev ? prev[i - step] : 0;
                    row[i] += (byte)Paeth(a, b, c);
                }
                return true;
            default: return false;
        }
    }

    /// <summary>
    /// Picks the neighbour (left, above, above left) closest to a + b - c, with ties going to a,
    /// then b. For 10, 20, 12 the estimate is 18, the distances are 8, 2, 6, and 20 is returned.
    /// </summary>
    static int Paeth(int a, int b, int c)
    {
        int p = a + b - c, pa = Math.Abs(p - a), pb = Math.Abs(p - b), pc = Math.Abs(p - c);
        if (pa <= pb && pa <= pc) return a;
        return pb <= pc ? b : c;
    }
}
