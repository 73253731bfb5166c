/*
 * Checks how AssetPaths finds the asset folder and how BuildList reports an empty list, using real
 * folders on disk. FindRoot takes the program's folder and the working folder and always names a
 * path here, while Find takes a list of starting folders and gives null when nothing is found.
 * Assets and Folder build the trees under _root, which Dispose deletes after each test.
 */
namespace Skerry.Engine.Tests;

public sealed class AssetPathsTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance for each test, so no test sees the folders of another.
    /// </summary>
    readonly string _root = Directory.CreateTempSubdirectory("skerry-assets-").FullName;

    public void Dispose() => Directory.Delete(_root, true);

    /// <summary>
    /// Makes an asset folder that counts as one, which takes a scenes/build.json inside it, and
    /// returns the path of "assets" itself, as FindRoot should.
    /// </summary>
    string Assets(string folder)
    {
        string scenes = Path.Combine(_root, folder, "assets", "scenes");
        Directory.CreateDirectory(scenes);
        File.WriteAllText(Path.Combine(scenes, "build.json"), "{\"scenes\": []}");
        return Path.Combine(_root, folder, "assets");
    }

    string Folder(string folder) => Directory.CreateDirectory(Path.Combine(_root, folder)).FullName;

    [Fact]
    public void A_release_folder_uses_the_assets_beside_its_program_from_any_working_folder()
    {
        string release = Assets("skerry-0.2.0-linux-x64");
        // Started from a folder that has an asset folder of its own above it: the program's own still win.
        Assets("elsewhere");
        string working = Folder(Path.Combine("elsewhere", "deep"));
        Assert.Equal(release, AssetPaths.FindRoot(Path.Combine(_root, "skerry-0.2.0-linux-x64"), working));
        // A separator at the end of the program's folder must not change the answer.
        Assert.Equal(release, AssetPaths.FindRoot(Path.Combine(_root, "skerry-0.2.0-linux-x64") + Path.DirectorySeparatorChar, Folder("plain")));
    }

    [Fact]
    public void In_the_repository_the_assets_are_found_above_the_working_folder_then_above_the_program()
    {
        string repo = Assets("repo");
        // Five levels below "repo", so the search has to climb well past the program's own folder.
        string program = Folder(Path.Combine("repo", "src", "Skerry.Desktop", "bin", "Release", "net10.0"));
        Assert.Equal(repo, AssetPaths.FindRoot(program, Folder(Path.Combine("repo", "tests"))));
        // Started from outside the repository: found from the program's folder upwards.
        Assert.Equal(repo, AssetPaths.FindRoot(program, Folder("outside")));
    }

    [Fact]
    public void An_assets_folder_without_a_build_list_is_not_taken()
    {
        // The folders are there but build.json is not, so the search must pass over them and go on
        // to the working folder.
        Directory.CreateDirectory(Path.Combine(_root, "release", "assets", "scenes"));
        string repo = Assets("repo");
        string working = Folder(Path.Combine("repo", "work"));
        Assert.Equal(repo, AssetPaths.FindRoot(Path.Combine(_root, "release"), working));
        // Nothing anywhere: "assets" under the working folder, so that the error names a sensible place.
        string lone = Folder("lone");
        Assert.Equal(Path.Combine(lone, "assets"), AssetPaths.FindRoot(Folder("lone-program"), lone));
    }

    [Fact]
    public void The_asset_folder_is_found_above_a_start_and_none_is_none()
    {
        using var dir = new TempDir();
        string deep = Path.Combine(dir.path, "a", "b", "c");
        Directory.CreateDirectory(deep);
        Assert.Null(AssetPaths.Find(new[] { deep }));
        dir.File(Path.Combine("a", "assets", "scenes", "build.json"), "{\"scenes\": [\"menu\"]}");
        // Found two levels above the start: "c" and "b" hold no assets, "a" does.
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
        // Only the start of the message is fixed; more text may follow it.
        if (problem == null) Assert.Null(list.problem);
        else Assert.StartsWith(problem, list.problem);
    }
}
