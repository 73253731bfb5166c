namespace Skerry.Engine.Tests;

public class AssetPathsTests
{
    [Fact]
    public void The_asset_folder_is_found_above_a_start_and_none_is_none()
    {
        using var dir = new TempDir();
        string deep = Path.Combine(dir.path, "a", "b", "c");
        Directory.CreateDirectory(deep);
        Assert.Null(AssetPaths.Find(new[] { deep }));
        dir.File(Path.Combine("a", "assets", "scenes", "build.json"), "{\"scenes\": [\"menu\"]}");
        Assert.Equal(Path.Combine(dir.path, "a", "assets"), AssetPaths.Find(new[] { deep }));
    }

    [Theory]
    [InlineData("{\"scenes\": []}", true, "scenes/build.json: the build list holds no scenes")]
    [InlineData("{\"scenes\": [\"menu\"]}", false, null)]
    public void An_empty_build_list_says_so(string text, bool empty, string? problem)
    {
        using var dir = new TempDir();
        dir.File(Path.Combine("scenes", "build.json"), text);
        BuildList list = BuildList.Read(dir.path);
        Assert.Equal(empty, list.empty);
        if (problem == null) Assert.Null(list.problem);
        else Assert.StartsWith(problem, list.problem);
    }
}
