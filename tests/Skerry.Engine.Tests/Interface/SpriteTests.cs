/*
 * Checks Sprite.Find: the built-in shapes, PNG files from the sprites folder of the asset root,
 * and names or files that give no sprite. Each test case works in its own temporary folder, made
 * by the constructor and removed by Dispose, and opens a World on it before looking a sprite up.
 * The PNG files are written on the fly by Png, which filters and compresses the rows and hands the
 * pieces to Chunk, which adds the length and the Crc. The decoded pixels can then be compared byte
 * for byte with the input.
 */
using System.Buffers.Binary;
using System.IO.Compression;
using System.Numerics;

namespace Skerry.Engine.Tests.Interface;

public sealed class SpriteTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test case, so the random part of the name
    /// keeps cases from seeing each other's files.
    /// </summary>
    readonly string _root = Path.Combine(Path.GetTempPath(), "skerry-sprites-" + Guid.NewGuid().ToString("N"));

    public SpriteTests() => Directory.CreateDirectory(Path.Combine(_root, "sprites"));

    public void Dispose() => Directory.Delete(_root, true);

    static byte Alpha(Sprite s, float u, float v)
    {
        // Rows are stored top first while v points up, hence 1 - v. The clamp covers the far
        // edges: u = 1 gives col = width, which is pulled back to width - 1.
        int col = Math.Clamp((int)(u * s.width), 0, s.width - 1), row = Math.Clamp((int)((1f - v) * s.height), 0, s.height - 1);
        return s.pixels[(row * s.width + col) * 4 + 3];
    }

    // Points in 0..1 across the sprite, v up: (u, v, expected alpha low bound, high bound).
    [Theory]
    [InlineData("circle", 0.5f, 0.5f, 255, 255)]
    [InlineData("circle", 0.02f, 0.02f, 0, 0)]
    [InlineData("ring", 0.5f, 0.5f, 0, 0)]
    [InlineData("ring", 0.5f, 0.955f, 255, 255)]
    [InlineData("rounded", 0.5f, 0.5f, 255, 255)]
    [InlineData("rounded", 0.01f, 0.01f, 0, 0)]
    [InlineData("rounded", 0.01f, 0.5f, 255, 255)]
    [InlineData("arrow", 0.5f, 0.9f, 255, 255)]
    [InlineData("arrow", 0.1f, 0.2f, 0, 0)]
    [InlineData("finger", 0.45f, 0.8f, 255, 255)]
    [InlineData("finger", 0.9f, 0.9f, 0, 0)]
    [InlineData("joystick_base", 0.5f, 0.5f, 70, 85)]
    [InlineData("joystick_base", 0.5f, 0.98f, 255, 255)]
    [InlineData("joystick_knob", 0.5f, 0.5f, 255, 255)]
    public void Built_in_shapes_have_their_form(string name, float u, float v, int low, int high)
    {
        using var world = new World(new WorldOptions { assetRoot = _root });
        Sprite s = Sprite.Find(name)!;
        Assert.Equal(s.width * s.height * 4, s.pixels.Length);
        int a = Alpha(s, u, v);
        Assert.InRange(a, low, high);
        // The red byte at the centre is 255 even for the ring, whose alpha there is 0, so shapes
        // differ in alpha and not in this colour byte. The index uses half the width for the row
        // too, which is the centre of a square sprite.
        Assert.Equal(255, s.pixels[(s.width / 2 * s.width + s.width / 2) * 4]);
    }

    [Fact]
    public void Built_in_sprites_are_shared_and_unknown_names_are_null()
    {
        Sprite first;
        // The first world is already disposed when the second looks the sprite up, so a built-in
        // sprite must outlive the world that first asked for it.
        using (var world = new World(new WorldOptions { assetRoot = _root })) first = Sprite.Find("rounded")!;
        using (var world = new World(new WorldOptions { assetRoot = _root }))
        {
            Assert.Same(first, Sprite.Find("rounded"));
            Assert.Equal(new Vector4(16), first.border);
            Assert.Equal(SpriteShape.RoundedRect, first.shape);
            Assert.Null(Sprite.Find("nothing"));
            Assert.Null(Sprite.Find("../escape"));
        }
    }

    [Fact]
    public void Png_file_decodes_through_every_row_filter()
    {
        // Five rows of three RGBA pixels, each row written with a different filter.
        const int w = 3, h = 5;
        var pixels = new byte[w * h * 4];
        // The cast wraps at 256, so neighbouring bytes rise and fall: i = 6 gives 233 and i = 7
        // gives 14. The filters then have to cope with differences below zero.
        for (int i = 0; i < pixels.Length; i++) pixels[i] = (byte)(i * 37 + 11);
        File.WriteAllBytes(Path.Combine(_root, "sprites", "tile.png"), Png(w, h, 6, 8, pixels, rgbaRows: true));
        using var world = new World(new WorldOptions { assetRoot = _root });
        Sprite s = Sprite.Find("tile")!;
        Assert.Equal((w, h, SpriteShape.Image), (s.width, s.height, s.shape));
        Assert.Equal(pixels, s.pixels.ToArray());
        Assert.Same(s, Sprite.Find("tile"));
    }

    [Fact]
    public void Png_palette_with_transparency_and_two_bit_indices()
    {
        // Four pixels in one row, indices 0..3 packed two bits each; entry 1 is half transparent.
        byte[] palette = { 255, 0, 0, 0, 255, 0, 0, 0, 255, 9, 9, 9 };
        // The table covers entries 0 and 1 only; PNG treats entries past its end as opaque, so
        // entries 2 and 3 are expected with alpha 255.
        byte[] alpha = { 255, 128 };
        byte[] png = Png(4, 1, 3, 2, new byte[] { 0b00_01_10_11 }, rgbaRows: false, palette, alpha);
        File.WriteAllBytes(Path.Combine(_root, "sprites", "pal.png"), png);
        using var world = new World(new WorldOptions { assetRoot = _root });
        Sprite s = Sprite.Find("pal")!;
        Assert.Equal(new byte[] { 255, 0, 0, 255, 0, 255, 0, 128, 0, 0, 255, 255, 9, 9, 9, 255 }, s.pixels.ToArray());
    }

    [Fact]
    public void Broken_png_is_logged_and_missing()
    {
        // The eight signature bytes are right, but the data ends two bytes into the first chunk's
        // length.
        File.WriteAllBytes(Path.Combine(_root, "sprites", "bad.png"), new byte[] { 137, 80, 78, 71, 13, 10, 26, 10, 0, 0 });
        var log = new MemoryLogSink();
        using var world = new World(new WorldOptions { assetRoot = _root, logSinks = new ILogSink[] { log } });
        Assert.Null(Sprite.Find("bad"));
        Assert.Contains(log.Texts(LogLevel.Error), t => t.StartsWith("sprites/bad.png: "));
    }

    /// <summary>A minimal PNG writer; with rgbaRows the rows use filters 0..4 in turn.</summary>
    static byte[] Png(int w, int h, byte colorType, byte depth, byte[] data, bool rgbaRows, byte[]? palette = null, byte[]? alpha = null)
    {
        int stride = data.Length / h;
        var raw = new MemoryStream();
        for (int y = 0; y < h; y++)
        {
            byte filter = rgbaRows ? (byte)(y % 5) : (byte)0;
            raw.WriteByte(filter);
            for (int i = 0; i < stride; i++)
            {
                int x = data[y * stride + i];
                // Neighbours outside the image count as 0. The left neighbour is four bytes back,
                // the size of one RGBA pixel, so filtered rows need four-byte pixels.
                int a = i >= 4 ? data[y * stride + i - 4] : 0, b = y > 0 ? data[(y - 1) * stride + i] : 0;
                int c = i >= 4 && y > 0 ? data[(y - 1) * stride + i - 4] : 0;
                int p = a + b - c, pa = Math.Abs(p - a), pb = Math.Abs(p - b), pc = Math.Abs(p - c);
                // Picks the neighbour closest to a + b - c. Ties go to a, then b, then c, and the
                // order matters because the decoder must make the same choice.
                int paeth = pa <= pb && pa <= pc ? a : pb <= pc ? b : c;
                int pred = filter switch { 1 => a, 2 => b, 3 => (a + b) / 2, 4 => paeth, _ => 0 };
                // The difference is kept modulo 256. In row 1 (filter 1) at i = 4 the byte is 91
                // and its left neighbour 199: 91 - 199 = -108 is written as 148, and 199 + 148
                // wraps back to 91.
                raw.WriteByte((byte)(x - pred));
            }
        }
        var packed = new MemoryStream();
        // Closing the compressor writes its last block and checksum, so this must end before
        // packed is read.
        using (var z = new ZLibStream(packed, CompressionLevel.Optimal, leaveOpen: true)) raw.WriteTo(z);
        var file = new MemoryStream();
        file.Write(new byte[] { 137, 80, 78, 71, 13, 10, 26, 10 });
        // The last three bytes stay 0: standard compression, standard filtering, no interlacing.
        var header = new byte[13];
        BinaryPrimitives.WriteInt32BigEndian(header, w);
        BinaryPrimitives.WriteInt32BigEndian(header.AsSpan(4), h);
        header[8] = depth;
        header[9] = colorType;
        Chunk(file, "IHDR", header);
        if (palette != null) Chunk(file, "PLTE", palette);
        if (alpha != null) Chunk(file, "tRNS", alpha);
        Chunk(file, "IDAT", packed.ToArray());
        Chunk(file, "IEND", Array.Empty<byte>());
        return file.ToArray();
    }

    static void Chunk(Stream s, string type, byte[] data)
    {
        var len = new byte[4];
        // The length counts the data alone, while the checksum below covers the type and the data.
        BinaryPrimitives.WriteInt32BigEndian(len, data.Length);
        s.Write(len);
        byte[] body = [.. System.Text.Encoding.ASCII.GetBytes(type), .. data];
        s.Write(body);
        var crc = new byte[4];
        BinaryPrimitives.WriteUInt32BigEndian(crc, Crc(body));
        s.Write(crc);
    }

    /// <summary>
    /// The CRC-32 that PNG uses, worked out bit by bit, lowest bit first. The register starts with
    /// its bits set and is inverted at the end; the empty IEND chunk gives AE426082.
    /// </summary>
    static uint Crc(byte[] bytes)
    {
        uint c = 0xFFFFFFFF;
        foreach (byte b in bytes)
        {
            c ^= b;
            for (int k = 0; k < 8; k++) c = (c & 1) != 0 ? 0xEDB88320 ^ (c >> 1) : c >> 1;
        }
        return c ^ 0xFFFFFFFF;
    }
}
