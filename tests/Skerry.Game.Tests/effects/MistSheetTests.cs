/*
 * Checks that one mist sheet can stand in for several fog planes and a sea, whose own renderers
 * are disabled in the test world. The blending test calls MistSheet.Compose directly; the scene
 * tests build a JSON world, run frames, and then read slots from the sheet's material or the
 * position, scale and visibility of its object. A change to a layer therefore needs another frame
 * before its result can be read. Objects are looked up through static calls, so the helpers work
 * on whichever world is current and need no fixture passed to them.
 */
using System.Globalization;
using System.Numerics;
using Skerry.Game;

namespace Skerry.Game.Tests;

public class MistSheetTests
{
    static string N(float v) => v.ToString(CultureInfo.InvariantCulture);

    /// <summary>
    /// Fog splits its strength over two values, colour alpha 1 and "_Alpha" 0.5, so a slot must
    /// read 0.5. Water has no "_Alpha"; its 0.85 comes from the colour alone.
    /// </summary>
    static readonly Dictionary<string, string> Materials = new()
    {
        ["materials/fog.json"] = """{ "shader": "fog", "properties": { "_Color": [1, 0, 0, 1], "_Alpha": 0.5 } }""",
        ["materials/mist.json"] = """{ "shader": "mist" }""",
        ["materials/water.json"] = """{ "shader": "lit", "blend": "Alpha", "properties": { "_Color": [0.2, 0.5, 0.7, 0.85] } }""",
    };

    // The camera looks north (+z) and down from the south; "near" lies at the origin, "far" 40 units north of it. Both
    // are 10-unit planes: scale 2 gives a disc of radius 10.
    static SceneFixture World(bool camera = true, string sheetLayers = """["#far", "#near"]""", bool sea = false) => new($$"""
    { "objects": [
        {{(camera ? """{ "id": "cam", "tag": "MainCamera", "position": [0, 20, -30], "rotation": [30, 0, 0], "components": [ { "type": "Camera" } ] },""" : "")}}
        { "id": "sea", "position": [10, -2, 0], "scale": [10, 1, 8], "components": [ { "type": "MeshRenderer", "mesh": "plane", "material": "water", "enabled": false } ] },
        { "id": "near", "scale": [2, 1, 2], "components": [ { "type": "MeshRenderer", "mesh": "plane", "material": "fog", "enabled": false } ] },
        { "id": "far", "position": [5, -0.5, 40], "scale": [4, 1, 3], "components": [ { "type": "MeshRenderer", "mesh": "plane", "material": "fog", "enabled": false } ] },
        { "id": "sheet", "components": [ { "type": "MeshRenderer", "mesh": "plane", "material": "mist" },
                                         { "type": "MistSheet", {{(sea ? "\"sea\": \"#sea\", " : "")}}"layers": {{sheetLayers}} } ] },
    ] }
    """, assets: Materials);

    /// <summary>
    /// The sheet material may be null, so a frame has to run before this is called.
    /// </summary>
    static Material Sheet() => SceneObject.Find("sheet")!.GetComponent<MistSheet>()!.sheetMaterial!;
    static Material Layer(string id) => SceneObject.Find(id)!.GetComponent<MeshRenderer>()!.material!;
    /// <summary>
    /// A slot's shape packs the centre's x and z into X and Y, and one over the radius on x and z
    /// into Z and W.
    /// </summary>
    static Vector4 Shape(int slot) => Sheet().GetVector("_MistShape" + slot);
    static Color Tint(int slot) => Sheet().GetColor("_MistColor" + slot);

    /// <summary>
    /// The distance covers all four components at once. A NaN in any of them fails as well, because
    /// a comparison with NaN is false.
    /// </summary>
    static void Near(Vector4 expected, Vector4 actual)
        => Assert.True(Vector4.Distance(expected, actual) < 1e-4f, $"expected {expected}, got {actual}");

    /// <summary>
    /// Worked through for the second case: over black, half red gives (0.5, 0, 0), then half green
    /// gives (0.25, 0.5, 0). Composed, the strength is 1 - 0.5 * 0.5 = 0.75 and the colour that
    /// result divided by 0.75, (1/3, 2/3, 0); one blend of that over black gives (0.25, 0.5, 0)
    /// again.
    /// </summary>
    [Theory]
    // layers farthest first as r, g, b, a; a background colour
    [InlineData(new[] { 1f, 0f, 0f, 0.5f }, new[] { 0f, 0f, 1f })]
    [InlineData(new[] { 1f, 0f, 0f, 0.5f, 0f, 1f, 0f, 0.5f }, new[] { 0f, 0f, 0f })]
    [InlineData(new[] { 0.78f, 0.85f, 0.94f, 0.3f, 0.82f, 0.88f, 0.96f, 0.14f, 1f, 0.88f, 0.74f, 0.22f, 0.86f, 0.9f, 0.98f, 0.07f }, new[] { 0.25f, 0.55f, 0.72f })]
    [InlineData(new[] { 1f, 1f, 1f, 1f, 0f, 0f, 0f, 0.25f }, new[] { 0.3f, 0.3f, 0.3f })]  // an opaque layer hides all below it
    [InlineData(new[] { 0.2f, 0.4f, 0.6f, 0f, 0.9f, 0.1f, 0.5f, 0f }, new[] { 0.5f, 0.5f, 0.5f })]  // nothing covers: the background stays
    [InlineData(new[] { 0.2f, 0.4f, 0.6f, 0.01f, 0.9f, 0.1f, 0.5f, 0.99f, 0f, 1f, 1f, 0.5f }, new[] { 1f, 1f, 0f })]
    public void Blending_the_composed_layer_once_gives_what_blending_each_layer_in_turn_gives(float[] layers, float[] background)
    {
        // Attribute arguments cannot hold Color values, so each layer arrives as four floats in a
        // row and the array's length must be a multiple of 4.
        var list = new Color[layers.Length / 4];
        for (int i = 0; i < list.Length; i++) list[i] = new Color(layers[4 * i], layers[4 * i + 1], layers[4 * i + 2], layers[4 * i + 3]);
        var seq = new Vector3(background[0], background[1], background[2]);
        // This is the reference result: the farthest layer goes on first, so that nearer ones
        // cover it.
        foreach (Color l in list) seq = Vector3.Lerp(seq, new Vector3(l.r, l.g, l.b), l.a);

        Color c = MistSheet.Compose(list);
        var once = Vector3.Lerp(new Vector3(background[0], background[1], background[2]), new Vector3(c.r, c.g, c.b), c.a);
        Assert.True(Vector3.Distance(seq, once) < 1e-5f, $"in turn {seq}, once {once}");
        // Guards the case where nothing covers: with a total strength of 0, dividing the colour by
        // it would give NaN.
        Assert.False(float.IsNaN(c.r) || float.IsNaN(c.a));
    }

    [Fact]
    public void Each_layer_reaches_its_slot_farthest_first_and_follows_when_moved_or_recoloured()
    {
        // The list is given nearest first, the reverse of the drawing order, so the slots below
        // can only be right if the sheet sorts by distance from the camera.
        using var f = World(sheetLayers: """["#near", "#far"]""");
        f.Frames(1);
        // The far layer is drawn first whatever the list's order: centre x, z and the inverse radii on x and z.
        Near(new Vector4(5f, 40f, 1f / 20f, 1f / 15f), Shape(0));
        // Scale 2 on a 10-unit plane is 20 wide, so the radius is 10 and the inverse 1/10.
        Near(new Vector4(0f, 0f, 1f / 10f, 1f / 10f), Shape(1));
        // Strength is the colour's alpha times "_Alpha", as the fog shader draws it.
        Assert.Equal(new Color(1f, 0f, 0f, 0.5f), Tint(0));
        // Only two layers exist, so slot 2 must be cleared and not just left unset.
        Assert.Equal(Color.clear, Tint(2));

        // At z 80 the near layer passes the far one at z 40, so the two must swap slots. Its scale
        // of 1 makes the radius 5.
        SceneObject.Find("near")!.node.position = new Vector3(-3f, 0f, 80f);
        SceneObject.Find("near")!.node.localScale = new Vector3(1f, 1f, 1f);
        Layer("near").SetColor("_Color", new Color(0f, 1f, 0f, 0.8f));
        Layer("near").SetFloat("_Alpha", 0.25f);
        f.Frames(1);
        // Now beyond the other one, so drawn first.
        Near(new Vector4(-3f, 80f, 1f / 5f, 1f / 5f), Shape(0));
        // Strength 0.2 is the new colour alpha 0.8 times the new "_Alpha" 0.25.
        Assert.Equal(new Color(0f, 1f, 0f, 0.2f), Tint(0));
        Near(new Vector4(5f, 40f, 1f / 20f, 1f / 15f), Shape(1));
    }

    [Fact]
    public void The_sheet_covers_every_counting_layer_at_the_height_of_the_highest_and_is_hidden_when_none_counts()
    {
        using var f = World();
        f.Frames(1);
        SceneNode sheet = SceneObject.Find("sheet")!.node;
        // near spans x -10..10, z -10..10; far x -15..25, z 25..55, at -0.5.
        Near(new Vector4(5f, 0f, 22.5f, 0f), new Vector4(sheet.position, 0f));
        // The union is x -15..25 and z -10..55, so 40 by 65 units around (5, 22.5). Divided by the
        // plane's 10 units that gives scales 4 and 6.5. The height is 0, the higher of 0 and -0.5.
        Near(new Vector4(4f, 1f, 6.5f, 0f), new Vector4(sheet.localScale, 0f));

        // Both references are taken before anything is switched off, since far is switched on
        // again later through the same variable.
        SceneObject near = SceneObject.Find("near")!, far = SceneObject.Find("far")!;
        near.SetActive(false);
        f.Frames(1);
        Near(new Vector4(5f, -0.5f, 40f, 0f), new Vector4(sheet.position, 0f));
        far.SetActive(false);
        f.Frames(1);
        // Hiding works through the renderer's enabled flag. The sheet has to go on checking its
        // layers meanwhile, or it would not show again once far returns.
        Assert.False(sheet.sceneObject.GetComponent<MeshRenderer>()!.enabled);
        far.SetActive(true);
        f.Frames(1);
        Assert.True(sheet.sceneObject.GetComponent<MeshRenderer>()!.enabled);
    }

    [Fact]
    public void The_sea_goes_under_the_layers_at_its_own_height_and_keeps_the_sheet_drawn_alone()
    {
        using var f = World(sea: true);
        f.Frames(1);
        // The sea's rectangle (x -40..60, z -40..40) and colour, alpha and all; the sheet lies on the water.
        Near(new Vector4(10f, 0f, 1f / 50f, 1f / 40f), Sheet().GetVector("_SeaShape"));
        Assert.Equal(new Color(0.2f, 0.5f, 0.7f, 0.85f), Sheet().GetColor("_SeaColor"));
        // The expected y is -2 although both layers lie higher, at 0 and -0.5: with a sea present,
        // its height replaces the rule of the highest layer. On z the sea's -40..40 and the far
        // layer's 55 give -40..55, centre 7.5.
        SceneNode sheet = SceneObject.Find("sheet")!.node;
        // Over the sea and the far layer (z up to 55): the union of the rectangles.
        Near(new Vector4(10f, -2f, 7.5f, 0f), new Vector4(sheet.position, 0f));

        // With both layers off, the sea alone must keep the renderer enabled.
        SceneObject.Find("near")!.SetActive(false);
        SceneObject.Find("far")!.SetActive(false);
        f.Frames(1);
        Assert.True(sheet.sceneObject.GetComponent<MeshRenderer>()!.enabled);
        SceneObject.Find("sea")!.SetActive(false);
        f.Frames(1);
        Assert.False(sheet.sceneObject.GetComponent<MeshRenderer>()!.enabled);
        // The sea colour's alpha must drop to 0 too, so that no old sea colour stays in the
        // material.
        Assert.Equal(0f, Sheet().GetColor("_SeaColor").a);
    }

    [Theory]
    // what happens to the near layer; the near layer's slot then holds nothing
    [InlineData("inactive")]
    [InlineData("no size")]
    [InlineData("flat on x")]
    [InlineData("no strength")]
    [InlineData("destroyed")]
    public void A_layer_that_is_off_gone_or_of_no_size_contributes_nothing_and_the_others_go_on(string what)
    {
        using var f = World();
        f.Frames(1);
        SceneObject near = SceneObject.Find("near")!;
        switch (what)
        {
            case "inactive": near.SetActive(false); break;
            // A radius of 0 would make the inverse radius infinite; the next case does so on one
            // axis only.
            case "no size": near.node.localScale = Vector3.Zero; break;
            case "flat on x": near.node.localScale = new Vector3(0f, 1f, 2f); break;
            // Both layers name the same fog asset, yet far's strength is still expected to be 0.5
            // below, so this change must stay within near's own material.
            case "no strength": Layer("near").SetFloat("_Alpha", 0f); break;
            default: SceneObject.Destroy(near); break;
        }
        f.Frames(2);
        // Far is the farthest layer and held slot 0 from the start, so losing near must not change
        // it.
        Near(new Vector4(5f, 40f, 1f / 20f, 1f / 15f), Shape(0));
        Assert.Equal(new Color(1f, 0f, 0f, 0.5f), Tint(0));
        for (int slot = 1; slot < MistSheet.MaxLayers; slot++)
        {
            Assert.Equal(0f, Tint(slot).a);
            Vector4 s = Shape(slot);
            // Summing lets one test cover several components: a NaN in any of them spreads to the
            // sum. An infinity in Z or W stays infinite, and two of opposite sign give NaN, which
            // the first half catches.
            Assert.False(float.IsNaN(s.X + s.Y + s.Z + s.W) || float.IsInfinity(s.Z + s.W), s.ToString());
        }
        Assert.Empty(f.log.Texts(LogLevel.Error));
    }

    [Fact]
    public void A_missing_layer_or_camera_is_no_crash_and_without_a_camera_the_last_order_stays()
    {
        // No camera means no distances to sort by, so the order of the list itself stands. The
        // null sits in the middle to show that it keeps slot 1 and far is not moved up from slot
        // 2.
        using var f = World(camera: false, sheetLayers: """["#near", null, "#far"]""");
        f.Frames(2);
        Assert.Empty(f.log.Texts(LogLevel.Error));
        // The list's order: near, (nothing), far; the empty entry holds nothing.
        Near(new Vector4(0f, 0f, 1f / 10f, 1f / 10f), Shape(0));
        Assert.Equal(0f, Tint(1).a);
        Near(new Vector4(5f, 40f, 1f / 20f, 1f / 15f), Shape(2));
    }

    [Fact]
    public void A_sheet_without_its_renderer_logs_once_and_more_than_four_layers_are_named_by_the_field_check()
    {
        using (var f = new SceneFixture("""{ "objects": [ { "id": "sheet", "components": [ { "type": "MistSheet" } ] } ] }"""))
        {
            f.Frames(3);
            // Three frames have run, and Single demands exactly one error, so the message must not
            // come back each frame.
            Assert.Single(f.log.Texts(LogLevel.Error), "MistSheet needs a MeshRenderer with a mesh and a material on its object");
        }
        // Five entries name only two objects: the limit counts entries, not distinct layers.
        // CheckFields is called directly, so no frame is needed.
        using var g = World(sheetLayers: """["#near", "#far", "#near", "#far", "#near"]""");
        var problems = new List<(string field, string reason)>();
        g.Get<MistSheet>("sheet").CheckFields(problems);
        Assert.Equal(new[] { ("layers", "at most 4 layers, got 5") }, problems);
    }
}
