/*
 * Checks how a mesh renderer handles shared and own materials, how scene files fill in its mesh
 * and material, and how its bounds are found. Reading material gives the renderer its own copy,
 * while sharedMaterial returns whatever it currently uses without copying. The constructor writes
 * a small assets folder with one material, which only the scene tests hand to their world. Those
 * tests add a scene file before they create the world and load it.
 */
using System.Numerics;

namespace Skerry.Engine.Tests.Rendering;

public class MeshRendererTests : IDisposable
{
    readonly string _root = Path.Combine(Path.GetTempPath(), "skerry-mr-" + Guid.NewGuid().ToString("N"));

    public MeshRendererTests()
    {
        Directory.CreateDirectory(Path.Combine(_root, "materials"));
        Directory.CreateDirectory(Path.Combine(_root, "scenes"));
        File.WriteAllText(Path.Combine(_root, "materials", "sand.json"), """{ "shader": "lit", "properties": { "_Color": "#e2cd9c" } }""");
    }

    public void Dispose() => Directory.Delete(_root, true);

    [Fact]
    public void Changing_the_material_instance_leaves_the_shared_material_untouched()
    {
        using World world = RenderTesting.NewWorld();
        var asset = new Material("lit") { name = "sand" };
        asset.color = Color.white;
        MeshRenderer a = new SceneObject("a").AddComponent<MeshRenderer>();
        MeshRenderer b = new SceneObject("b").AddComponent<MeshRenderer>();
        a.sharedMaterial = asset;
        b.sharedMaterial = asset;

        // The first read of material copies the shared asset and puts the copy into this renderer,
        // so sharedMaterial then returns the copy too, while b still uses the asset.
        Material own = a.material!;
        own.color = Color.red;
        own.SetFloat("_Extra", 1f);
        Assert.NotSame(asset, own);
        Assert.Equal(Color.white, asset.color);
        Assert.False(asset.HasProperty("_Extra"));
        Assert.Same(asset, b.sharedMaterial);
        Assert.Same(own, a.sharedMaterial);
        Assert.Same(own, a.material);
        Assert.True(a.hasOwnMaterial);
        Assert.Equal("sand (Instance)", own.name);

        // Putting the shared material back, then asking for the own one, copies afresh from it.
        a.material = asset;
        Assert.Same(asset, a.sharedMaterial);
        Assert.False(a.hasOwnMaterial);
        // The new copy is white because it comes from the asset; the red instance from before is
        // not brought back.
        Material again = a.material!;
        Assert.NotSame(own, again);
        Assert.Equal(Color.white, again.color);

        // A renderer without a material has nothing to copy and returns null instead of making up
        // a default.
        Assert.Null(new SceneObject("c").AddComponent<MeshRenderer>().material);
    }

    [Fact]
    public void A_clone_gets_its_own_copy_when_it_asks_and_never_shares_the_originals()
    {
        using World world = RenderTesting.NewWorld();
        var asset = new Material("lit");
        MeshRenderer a = new SceneObject("a").AddComponent<MeshRenderer>();
        a.sharedMaterial = asset;
        Material ownA = a.material!;
        MeshRenderer copy = SceneObject.Instantiate(a.sceneObject).GetComponent<MeshRenderer>()!;
        // The clone starts out using the original's own copy but does not count it as its own, so
        // the read of material on the next line copies it once more and the green stays on the
        // clone.
        Assert.Same(ownA, copy.sharedMaterial);
        copy.material!.color = Color.green;
        Assert.NotEqual(Color.green, ownA.color);
    }

    [Fact]
    public void A_scene_file_names_the_mesh_and_the_shared_material()
    {
        File.WriteAllText(Path.Combine(_root, "scenes", "island.scene.json"), """
            { "objects": [
                { "id": "ground", "scale": [24, 1, 18], "components": [ { "type": "MeshRenderer", "mesh": "cube", "material": "sand" } ] },
                { "id": "rock", "components": [ { "type": "MeshRenderer", "mesh": "sphere", "material": "sand", "castShadow": true } ] }
            ] }
            """);
        using World world = RenderTesting.NewWorld(assets: _root);
        Assert.NotNull(SceneManager.LoadScene("island"));
        MeshRenderer ground = SceneObject.Find("ground")!.GetComponent<MeshRenderer>()!;
        MeshRenderer rock = SceneObject.Find("rock")!.GetComponent<MeshRenderer>()!;
        Assert.Same(Mesh.Find("cube"), ground.mesh);
        // The scene loader and Find give the same object within a world, so both renderers and
        // this lookup share one sand material.
        Assert.Same(Material.Find("sand"), ground.sharedMaterial);
        Assert.Same(ground.sharedMaterial, rock.sharedMaterial);
        // Loading sets the shared material and must not trigger a copy, or the objects in a scene
        // would stop sharing.
        Assert.False(ground.hasOwnMaterial);
        Assert.True(rock.castShadow);
        // The cube has sides of 1, so the size of its bounds equals the scale in the file.
        Assert.Equal(new Vector3(24, 1, 18), ground.bounds.size);
    }

    [Fact]
    public void A_scene_naming_a_missing_material_or_mesh_does_not_load()
    {
        // Both names are misspelt in one component to show that loading reports each bad field
        // instead of stopping at the first.
        File.WriteAllText(Path.Combine(_root, "scenes", "bad.scene.json"), """
            { "objects": [ { "id": "x", "components": [ { "type": "MeshRenderer", "mesh": "cub", "material": "sandd" } ] } ] }
            """);
        using World world = RenderTesting.NewWorld(assets: _root);
        Assert.Null(SceneManager.LoadScene("bad"));
        List<string> errors = RenderTesting.LogOf().Texts(LogLevel.Error);
        Assert.Contains(errors, e => e.Contains("field 'mesh'") && e.Contains("no Mesh asset named 'cub'"));
        Assert.Contains(errors, e => e.Contains("field 'material'") && e.Contains("'sandd'"));
    }

    [Fact]
    public void Bounds_follow_the_node_and_the_mesh()
    {
        using World world = RenderTesting.NewWorld();
        MeshRenderer r = new SceneObject("r").AddComponent<MeshRenderer>();
        // Without a mesh the bounds have no size, and reading them does not fail.
        Assert.Equal(Vector3.Zero, r.bounds.size);
        r.mesh = Mesh.Find("cube");
        r.node.position = new Vector3(1, 2, 3);
        r.node.localScale = new Vector3(2, 1, 1);
        Assert.Equal(new Bounds(new Vector3(1, 2, 3), new Vector3(2, 1, 1)), r.bounds);
        r.node.eulerAngles = new Vector3(0, 90, 0);
        // A quarter turn about y swaps the extents in x and z, so (2, 1, 1) becomes (1, 1, 2). The
        // tolerance covers rounding in the rotation.
        Assert.Equal(new Vector3(1, 1, 2), r.bounds.size, new Cameras.Vec3Near(1e-5f));
        r.mesh = Mesh.Find("cylinder");
        // The cylinder is 2 high, and neither the turn about y nor the scale in x affects height,
        // so the value shows that the bounds follow the new mesh.
        Assert.Equal(2f, r.bounds.size.Y, 5);
    }
}
