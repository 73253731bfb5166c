/*
 * Loads interface scenes and prefabs from JSON files and checks the resulting layout, component
 * values, pointer response and error messages. A test writes its files under a temporary asset
 * root, creates a World on that root, and only then loads a scene by name through the static
 * SceneManager. Files must be written before the load that needs them. The expected rectangles
 * depend on the 1280 by 720 screen set in MakeWorld.
 */
using System.Numerics;

namespace Skerry.Engine.Tests.Interface;

public sealed class InterfaceSceneTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test case, so each case gets its own
    /// directory and files from one cannot show up in another.
    /// </summary>
    readonly string _root = Path.Combine(Path.GetTempPath(), "skerry-ui-" + Guid.NewGuid().ToString("N"));

    public InterfaceSceneTests()
    {
        Directory.CreateDirectory(Path.Combine(_root, "scenes"));
        Directory.CreateDirectory(Path.Combine(_root, "prefabs"));
        File.WriteAllText(Path.Combine(_root, "scenes", "build.json"), "{ \"scenes\": [] }");
    }

    /// <summary>
    /// Runs after the test method has returned, so the world declared there with using is already
    /// disposed when its asset directory is deleted.
    /// </summary>
    public void Dispose() => Directory.Delete(_root, true);

    /// <summary>
    /// The path is relative to the asset root, and its directory must be one the constructor
    /// created, because WriteAllText does not create directories. An existing file is overwritten.
    /// </summary>
    void Write(string relative, string json) => File.WriteAllText(Path.Combine(_root, relative), json);

    /// <summary>
    /// Pass a log to inspect the messages of a load that should fail; without one, no sinks are
    /// specified in the options.
    /// </summary>
    World MakeWorld(MemoryLogSink? log = null) => new(new WorldOptions
    {
        assetRoot = _root,
        screenWidth = 1280,
        screenHeight = 720,
        logSinks = log == null ? null : new ILogSink[] { log },
    });

    /// <summary>
    /// The slider refers to "#fill" and "#handle", which are declared after it, so references can
    /// be resolved only once all objects exist. The scaler matches height alone, which on a 720
    /// pixel high screen gives a scale of 720 / 1080 = 2/3.
    /// </summary>
    const string Menu = """
        {
          "objects": [
            { "id": "canvas", "rect": {},
              "components": [ { "type": "Canvas", "sortingOrder": 2 },
                              { "type": "CanvasScaler", "uiScaleMode": "ScaleWithScreenSize", "referenceResolution": [1920, 1080], "matchWidthOrHeight": 1 } ] },
            { "id": "panel", "parent": "canvas",
              "rect": { "anchorMin": [0, 0], "anchorMax": [1, 0], "pivot": [0.5, 0], "anchoredPosition": [0, 40], "sizeDelta": [-80, 200] },
              "components": [ { "type": "Image", "sprite": "rounded", "imageType": "Sliced", "color": [1, 1, 1, 0.5] },
                              { "type": "CanvasGroup", "alpha": 0.5 } ] },
            { "id": "play", "parent": "panel", "rect": { "sizeDelta": [300, 120] },
              "components": [ { "type": "Image" }, { "type": "Button" } ] },
            { "id": "label", "parent": "play", "rect": { "anchorMin": [0, 0], "anchorMax": [1, 1], "sizeDelta": [0, 0] },
              "components": [ { "type": "Text", "text": "Play", "fontSize": 40, "alignment": "MiddleCenter", "raycastTarget": false } ] },
            { "id": "volume", "parent": "panel",
              "rect": { "anchorMin": [0, 0.5], "anchorMax": [0, 0.5], "pivot": [0, 0.5], "anchoredPosition": [20, 0], "sizeDelta": [400, 40] },
              "components": [ { "type": "Image" },
                              { "type": "Slider", "value": 0.8, "maxValue": 2, "fillRect": "#fill", "handleRect": "#handle" } ] },
            { "id": "area", "parent": "volume", "rect": { "anchorMin": [0, 0], "anchorMax": [1, 1], "sizeDelta": [0, 0] } },
            { "id": "fill", "parent": "area", "rect": { "sizeDelta": [0, 0] }, "components": [ { "type": "Image", "sprite": "circle" } ] },
            { "id": "handle", "parent": "area", "rect": { "sizeDelta": [20, 0] }, "components": [ { "type": "Image", "sprite": "joystick_knob" } ] }
          ]
        }
        """;

    [Fact]
    public void Scene_with_interface_nodes_loads_lays_out_and_takes_the_pointer()
    {
        Write("scenes/menu.scene.json", Menu);
        using World world = MakeWorld();
        var pointer = new ScriptedPointer();
        global::Skerry.Engine.Input.source = pointer;
        Assert.NotNull(SceneManager.LoadScene("menu"));

        SceneObject panel = SceneObject.Find("panel")!;
        var rect = Assert.IsType<RectNode>(panel.node);
        // In canvas units the panel is 1920 - 80 = 1840 wide and 200 high, and starts at (40, 40).
        // Times 2/3 that gives 1226.667 by 133.333 pixels at (26.667, 26.667).
        RectLayoutTests.AssertRect(new Rect(26.667f, 26.667f, 1226.667f, 133.333f), rect.screenRect);
        Image image = panel.GetComponent<Image>()!;
        Assert.Equal(ImageType.Sliced, image.type);
        Assert.Equal("rounded", image.sprite!.name);
        // The image's own alpha of 0.5 is multiplied by the group's 0.5.
        Assert.Equal(0.25f, image.drawColor.a, 5);
        Assert.Equal(TextAnchor.MiddleCenter, SceneObject.Find("label")!.GetComponent<Text>()!.alignment);

        Slider slider = SceneObject.Find("volume")!.GetComponent<Slider>()!;
        Assert.Equal(0.8f, slider.value);
        // The fill's right anchor follows the value as a fraction of the range: 0.8 of a maximum
        // of 2 is 0.4.
        Assert.Equal(0.4f, slider.fillRect!.anchorMax.X, 5);

        Button play = SceneObject.Find("play")!.GetComponent<Button>()!;
        int clicks = 0;
        play.onClick.AddListener(() => clicks++);
        // The rectangle is in screen pixels, the same space as the mouse, so its centre can be
        // used directly despite the canvas scale.
        Rect r = ((RectNode)play.node).screenRect;
        pointer.mouse = r.center;
        // Press and release each need their own tick; setting and clearing the flag between two
        // ticks would leave no press to see.
        pointer.buttons[0] = true;
        world.Tick(1f / 60f);
        pointer.buttons[0] = false;
        world.Tick(1f / 60f);
        Assert.Equal(1, clicks);

        // World dumps name the sprites and do not depend on when layout was last read.
        var dump = new StringWriter();
        WorldState.Dump(world, dump);
        Assert.Contains("\"sprite\":\"rounded\"", dump.ToString());
        string hash = WorldState.Hash(world);
        Canvas.ForceUpdateCanvases();
        Assert.Equal(hash, WorldState.Hash(world));
    }

    /// <summary>
    /// The instance gives only anchoredPosition, so anchors, pivot and size must come from the
    /// prefab. With no scaler, one unit is one pixel: the left edge is 1280 - 10 - 64 = 1206 and
    /// the bottom edge 720 - 10 - 32 = 678.
    /// </summary>
    [Fact]
    public void Prefab_instance_overrides_part_of_its_root_layout()
    {
        Write("prefabs/badge.prefab.json", """
            { "objects": [ { "id": "badge", "rect": { "anchorMin": [1, 1], "anchorMax": [1, 1], "pivot": [1, 1], "sizeDelta": [64, 32] },
                             "components": [ { "type": "Image", "sprite": "ring" } ] } ] }
            """);
        Write("scenes/hud.scene.json", """
            { "objects": [ { "id": "canvas", "rect": {}, "components": [ { "type": "Canvas" } ] },
                           { "id": "badge", "prefab": "badge", "parent": "canvas", "rect": { "anchoredPosition": [-10, -10] } } ] }
            """);
        using World world = MakeWorld();
        Assert.NotNull(SceneManager.LoadScene("hud"));
        var badge = (RectNode)SceneObject.Find("badge")!.node;
        RectLayoutTests.AssertRect(new Rect(1280 - 74, 720 - 42, 64, 32), badge.screenRect);

        // Instantiating the prefab directly shows that the scene's override did not alter the
        // prefab: the copy sits flush in the corner, without the offset of 10.
        SceneObject copy = SceneObject.Instantiate(Prefab.Find("badge")!, SceneObject.Find("canvas")!.node);
        RectLayoutTests.AssertRect(new Rect(1280 - 64, 720 - 32, 64, 32), ((RectNode)copy.node).screenRect);
    }

    /// <summary>
    /// Covers an unknown key, a list that is too short, a value of the wrong type and a rect that
    /// is not an object. The message must name the file, object and field, and the failed load must
    /// leave no object behind.
    /// </summary>
    [Theory]
    [InlineData("{ \"anchor\": [0, 0] }", "unknown key 'anchor'")]
    [InlineData("{ \"pivot\": [0.5] }", "pivot: expected a list of 2 numbers")]
    [InlineData("{ \"sizeDelta\": \"big\" }", "sizeDelta: expected a list of 2 numbers")]
    [InlineData("[0, 0]", "expected an object of anchorMin")]
    public void Bad_rect_is_an_error_naming_the_object(string rect, string reason)
    {
        Write("scenes/bad.scene.json", "{ \"objects\": [ { \"id\": \"thing\", \"rect\": " + rect + " } ] }");
        var log = new MemoryLogSink();
        using World world = MakeWorld(log);
        Assert.Null(SceneManager.LoadScene("bad"));
        Assert.Contains(log.Texts(LogLevel.Error), t => t.Contains("scenes/bad.scene.json: object 'thing' field 'rect': ") && t.Contains(reason));
        Assert.Null(SceneObject.Find("thing"));
    }

    /// <summary>
    /// A rect override needs an interface node to apply to. The prefab's root has no rect of its
    /// own, and the instance's rect does not turn it into one.
    /// </summary>
    [Fact]
    public void Rect_on_a_prefab_whose_root_has_none_is_an_error()
    {
        Write("prefabs/plain.prefab.json", "{ \"objects\": [ { \"id\": \"plain\" } ] }");
        Write("scenes/mixed.scene.json", "{ \"objects\": [ { \"id\": \"p\", \"prefab\": \"plain\", \"rect\": { \"sizeDelta\": [1, 1] } } ] }");
        var log = new MemoryLogSink();
        using World world = MakeWorld(log);
        Assert.Null(SceneManager.LoadScene("mixed"));
        Assert.Contains(log.Texts(LogLevel.Error), t => t.Contains("object 'p' field 'rect': the object has no interface node"));
    }
}
