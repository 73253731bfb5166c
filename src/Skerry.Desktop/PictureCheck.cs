namespace Skerry.Desktop;

/// <summary>
/// Whether a frame shows a picture: it is one when it holds at least <see cref="MinColours"/> colours and no one
/// colour covers <see cref="MaxCommonestShare"/> of it (a blank, cleared or failed frame does not).
/// </summary>
internal readonly struct PictureCheck
{
    public const int MinColours = 8;
    public const double MaxCommonestShare = 0.95;

    public readonly int colours;
    public readonly double commonestShare;

    PictureCheck(int colours, double commonestShare)
    {
        this.colours = colours;
        this.commonestShare = commonestShare;
    }

    public bool isPicture => colours >= MinColours && commonestShare < MaxCommonestShare;

    /// <summary>Counts the colours of every fourth pixel of every fourth row of a top-down RGBA image.</summary>
    public static PictureCheck Of(ReadOnlySpan<byte> rgba, int width, int height)
    {
        var counts = new Dictionary<int, int>();
        int total = 0, top = 0;
        for (int y = 0; y < height; y += 4)
        {
            for (int x = 0; x < width; x += 4)
            {
                int i = (y * width + x) * 4;
                if (i + 2 >= rgba.Length) break;
                int key = rgba[i] << 16 | rgba[i + 1] << 8 | rgba[i + 2];
                int n = counts.GetValueOrDefault(key) + 1;
                counts[key] = n;
                top = Math.Max(top, n);
                total++;
            }
        }
        return new PictureCheck(counts.Count, total == 0 ? 1.0 : top / (double)total);
    }

    public override string ToString()
        => $"{colours} colours, the commonest covers {100 * commonestShare:0}%{(isPicture ? "" : ": not a picture")}";
}
