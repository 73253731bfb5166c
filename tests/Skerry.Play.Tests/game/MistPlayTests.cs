/*
 * Compares the mist sheet's material with the mist layers it stands in for. The expected tints are
 * read from the layers' own materials, then matched to the sheet's slots, whose depths must also
 * keep their order.
 */
using System.Numerics;
using Skerry.Game;

namespace Skerry.Play.Tests;

/// <summary>The game scene's mist: its four layers drawn through the one sheet, tinted as the zones and patches tint them.</summary>
public class MistPlayTests
{
    static readonly string[] LayerNames = { "Sea mist", "Haze", "Shore mist", "Steps mist" };

    [Theory]
    [InlineData(null)]
    [InlineData(1)]
    public void The_sheet_holds_each_layers_tint_farthest_first_while_the_layers_draw_nothing_themselves(int? stored)
    {
        var store = new MemorySettingsStore();
        // With null the store stays empty, so the game starts as it does without saved progress.
        if (stored is int s) store.SetInt(SaveSystemManager.LevelKey, s);
        using var g = new GameScene(settings: store);
        g.Seconds(1f);
        var sheet = SceneObject.Find("Mist sheet")!.GetComponent<MistSheet>()!;
        Assert.True(sheet.GetComponent<MeshRenderer>()!.isActiveAndEnabled);
        Material m = sheet.sheetMaterial!;

        var expected = new List<Color>();
        foreach (string name in LayerNames)
        {
            MeshRenderer r = SceneObject.Find(name)!.GetComponent<MeshRenderer>()!;
            Assert.False(r.isActiveAndEnabled, name + " draws itself");
            Color c = r.sharedMaterial!.GetColor("_Color");
            // The sheet holds one alpha, the product of both: 0.5 in the colour and 0.4 in _Alpha
            // give 0.2.
            c.a *= r.sharedMaterial.GetFloat("_Alpha");
            expected.Add(c);
        }
        Matrix4x4 view = Camera.main!.worldToCameraMatrix;
        float lastDepth = float.PositiveInfinity;
        for (int slot = 0; slot < MistSheet.MaxLayers; slot++)
        {
            Color c = m.GetColor("_MistColor" + slot);
            int i = expected.FindIndex(e => Vector4.Distance(new Vector4(e.r, e.g, e.b, e.a), new Vector4(c.r, c.g, c.b, c.a)) < 1e-5f);
            Assert.True(i >= 0, $"slot {slot} holds {c}, none of the layers' tints");
            // A matched tint is used up, so two slots cannot both pass on one layer.
            expected.RemoveAt(i);
            Vector4 shape = m.GetVector("_MistShape" + slot);
            // The shape's X and Y serve as world X and Z. View-space Z may rise by at most 0.1
            // from slot to slot; the infinite start lets the first one pass.
            float depth = Vector3.Transform(new Vector3(shape.X, -0.45f, shape.Y), view).Z;
            Assert.True(depth <= lastDepth + 0.1f, $"slot {slot} is nearer than the one before it");
            lastDepth = depth;
        }
    }
}
