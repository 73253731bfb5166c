/*
 * Checks how shader variants are stored and looked up, and how their defines are written into the
 * source. The tables hold plain strings as variants, so nothing is compiled here. A lookup turns a
 * material's enabled keywords into a sorted set without the malformed names, then returns the
 * entry added for that shader name and exactly that set, or null.
 */
using Skerry.Desktop;

namespace Skerry.Play.Tests;

public class ShaderVariantTests
{
    static Material With(params string[] keywords)
    {
        var m = new Material("grading");
        foreach (string k in keywords) m.EnableKeyword(k);
        return m;
    }

    [Theory]
    // keywords switched on in the material (in the order switched on), the variant expected
    [InlineData("", "plain")]
    [InlineData("VIGNETTE", "vignette")]
    [InlineData("BLUR VIGNETTE", "blur+vignette")]
    [InlineData("VIGNETTE BLUR", "blur+vignette")]   // the order they were switched on in does not matter
    [InlineData("SHARPEN", null)]                    // a set not compiled yet
    [InlineData("BLUR SHARPEN VIGNETTE", null)]      // more than a kept set is another set
    [InlineData("VIGNETTE bad-name", "vignette")]    // a keyword that is no plain name is left out
    public void A_keyword_set_selects_the_variant_compiled_for_exactly_that_set(string keywords, string? expected)
    {
        var table = new ShaderVariants<string>();
        table.Add("grading", Array.Empty<string>(), "plain");
        table.Add("grading", new[] { "VIGNETTE" }, "vignette");
        table.Add("grading", new[] { "BLUR", "VIGNETTE" }, "blur+vignette");
        table.Add("lit", new[] { "VIGNETTE" }, "another shader");
        // Splitting an empty string yields one empty string, not none, so the case without
        // keywords passes an empty array.
        Material m = With(keywords.Length == 0 ? Array.Empty<string>() : keywords.Split(' '));
        Assert.Equal(expected, table.Find("grading", m));
    }

    [Fact]
    public void A_material_keyed_the_same_way_finds_the_variant_it_was_made_for()
    {
        var table = new ShaderVariants<string>();
        Material m = With("VIGNETTE", "BLUR");
        string[] key = ShaderVariants<string>.KeywordsOf(m);
        Assert.Equal(new[] { "BLUR", "VIGNETTE" }, key);
        table.Add("grading", key, "made");
        Assert.Equal("made", table.Find("grading", With("BLUR", "VIGNETTE")));
        // Only VIGNETTE is left on, and no entry was added for it alone: the result is null, not
        // the nearest set.
        m.DisableKeyword("BLUR");
        Assert.Null(table.Find("grading", m));
    }

    /// <summary>
    /// GLSL allows only comments and white space before #version, so the defines go right after
    /// that line, or at the top when there is none. A version line that ends the source without a
    /// line break gets one first.
    /// </summary>
    [Theory]
    [InlineData("#version 330\nvoid main() {}\n", "#version 330\n#define BLUR\n#define VIGNETTE\nvoid main() {}\n")]
    [InlineData("// a comment\n#version 330\nvoid main() {}\n", "// a comment\n#version 330\n#define BLUR\n#define VIGNETTE\nvoid main() {}\n")]
    [InlineData("\n#version 330", "\n#version 330\n#define BLUR\n#define VIGNETTE\n")]
    [InlineData("void main() {}\n", "#define BLUR\n#define VIGNETTE\nvoid main() {}\n")]
    public void The_defines_follow_the_version_line(string source, string expected)
        => Assert.Equal(expected, ShaderVariants<string>.WithDefines(source, new[] { "BLUR", "VIGNETTE" }));

    /// <summary>
    /// A space would make the rest of the keyword the macro's value, and a line break would start
    /// another directive.
    /// </summary>
    [Theory]
    [InlineData("VIGNETTE", true)]
    [InlineData("_A1", true)]
    [InlineData("1A", false)]
    [InlineData("A B", false)]
    [InlineData("A\n#define B", false)]
    [InlineData("", false)]
    public void Only_a_plain_name_becomes_a_define(string keyword, bool ok) => Assert.Equal(ok, ShaderVariants<string>.IsIdentifier(keyword));
}
