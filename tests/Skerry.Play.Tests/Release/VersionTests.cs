/*
 * Checks what identifies a build, and the test that tells a drawn frame from a blank one. The
 * version is checked both as the program prints it and as BuildVersion.Split takes it apart;
 * PictureCheck is given small images made in memory, so no window is needed.
 */
using System.Text.RegularExpressions;
using Skerry.Desktop;

namespace Skerry.Play.Tests;

public class VersionTests
{
    [Fact]
    public void Version_prints_the_version_and_the_commit_and_exits_0()
    {
        (int code, string stdout, string stderr) = ProgramRun.Run("--version");
        Assert.Equal(0, code);
        Assert.Equal("", stderr);
        // Carriage returns are removed first, so the pattern holds for either platform's line
        // ending.
        Assert.Matches(new Regex(@"^skerry \d+\.\d+\.\d+ \(commit ([0-9a-f]{12}|unknown)\)\n$"), stdout.Replace("\r", ""));
        Assert.Equal(BuildVersion.Line + "\n", stdout.Replace("\r", ""));
    }

    /// <summary>
    /// The part after the plus is cut to twelve characters, a shorter one is kept whole, and a
    /// missing or empty one becomes "unknown".
    /// </summary>
    [Theory]
    [InlineData("0.2.0+f11484e7da2746d67ad405ccfa186d336c9a18ad", "0.2.0", "f11484e7da27")]
    [InlineData("0.2.0+abc", "0.2.0", "abc")]
    [InlineData("0.2.0", "0.2.0", "unknown")]
    [InlineData("0.2.0+", "0.2.0", "unknown")]
    public void The_informational_version_splits_into_version_and_short_commit(string informational, string version, string commit)
        => Assert.Equal((version, commit), BuildVersion.Split(informational));

    [Theory]
    [InlineData(0, false)] // one colour
    [InlineData(1, true)] // a gradient of many colours
    [InlineData(2, false)] // a handful of colours on a blank field
    public void The_picture_check_tells_a_picture_from_a_blank_frame(int kind, bool picture)
    {
        const int w = 64, h = 64;
        var rgba = new byte[w * h * 4];
        for (int y = 0; y < h; y++)
        {
            for (int x = 0; x < w; x++)
            {
                int i = (y * w + x) * 4;
                // Kind 2 has 40 shades, but in a strip 4 by 40, about 4% of the 4096 pixels: a
                // count of colours alone would not reject it.
                byte v = kind switch { 1 => (byte)(x * 4), 2 => (byte)(x < 4 && y < 40 ? y * 6 : 0), _ => 30 };
                rgba[i] = v;
                rgba[i + 1] = (byte)(kind == 1 ? y * 4 : v);
                rgba[i + 2] = 90;
                rgba[i + 3] = 255;
            }
        }
        Assert.Equal(picture, PictureCheck.Of(rgba, w, h).isPicture);
    }
}
