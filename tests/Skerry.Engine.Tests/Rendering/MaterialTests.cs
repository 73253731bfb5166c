/*
 * Checks the in-memory behaviour of materials, and of the shader globals and render settings that
 * belong to a running world. The material tests need no world: they build a Material from a shader
 * name, change it and read back values, keywords and the version counter. The last two tests
 * create one world after another, leave a changed value in the first, and expect the second to
 * start from defaults.
 */
using System.Numerics;

namespace Skerry.Engine.Tests.Rendering;

public class MaterialTests
{
    [Fact]
    public void A_material_starts_with_its_shaders_properties_and_reads_them_by_name_or_id()
    {
        var m = new Material("lit");
        // The shader decides which properties exist at the start: lit declares _EmissionColor but
        // not _DissolveAmount, so only the first is found.
        Assert.True(m.HasProperty("_EmissionColor"));
        Assert.False(m.HasProperty("_DissolveAmount"));
        Assert.Equal(Color.white, m.color);
        Assert.Equal(Color.black, m.GetColor("_EmissionColor"));

        int id = Shader.PropertyToID("_EmissionColor");
        Assert.Equal(id, Shader.PropertyToID("_EmissionColor"));
        Assert.Equal("_EmissionColor", Shader.IDToPropertyName(id));
        // Written by id and read back by name, which shows that both lead to the same value.
        m.SetColor(id, new Color(1, 0.5f, 0, 1));
        Assert.Equal(new Color(1, 0.5f, 0, 1), m.GetColor("_EmissionColor"));

        // Setting a property is enough to make it present, as HasProperty confirms for _Glow. The
        // texture set as _MainTex is also what mainTexture returns.
        m.SetFloat("_Glow", 2.5f);
        m.SetVector("_Offset", new Vector4(1, 2, 3, 4));
        m.SetTexture("_MainTex", Texture2D.blackTexture);
        Assert.True(m.HasProperty("_Glow"));
        Assert.Equal(2.5f, m.GetFloat(Shader.PropertyToID("_Glow")));
        Assert.Equal(new Vector4(1, 2, 3, 4), m.GetVector("_Offset"));
        Assert.Same(Texture2D.blackTexture, m.mainTexture);

        // Absent properties read as nothing rather than failing.
        Assert.Equal(0f, m.GetFloat("_Nope"));
        Assert.Equal(Color.clear, m.GetColor("_Nope"));
        Assert.Equal(Vector4.Zero, m.GetVector("_Nope"));
        Assert.Null(m.GetTexture("_Nope"));
    }

    [Fact]
    public void The_version_moves_only_on_real_changes()
    {
        var m = new Material("fog");
        int v = m.version;
        // The fog shader starts with _Alpha at 1, so writing 1 changes nothing, and neither does
        // switching off a keyword that was not on.
        m.SetFloat("_Alpha", 1f);
        m.DisableKeyword("X");
        Assert.Equal(v, m.version);
        // A new value adds one step, the first EnableKeyword adds a second, and the repeated
        // keyword and the colour written back to itself add none, so the count stops at v + 2.
        m.SetFloat("_Alpha", 0.5f);
        Assert.Equal(v + 1, m.version);
        m.EnableKeyword("X");
        m.EnableKeyword("X");
        Assert.Equal(v + 2, m.version);
        m.color = m.color;
        Assert.Equal(v + 2, m.version);
    }

    [Fact]
    public void Keywords_switch_on_and_off()
    {
        var m = new Material("grading");
        m.EnableKeyword("BLUR");
        m.EnableKeyword("VIGNETTE");
        // Enabling a keyword twice does not list it twice, hence the count of 2. Once BLUR is
        // removed, VIGNETTE is the keyword at index 0.
        m.EnableKeyword("BLUR");
        Assert.True(m.IsKeywordEnabled("BLUR"));
        Assert.Equal(2, m.keywordCount);
        m.DisableKeyword("BLUR");
        Assert.False(m.IsKeywordEnabled("BLUR"));
        Assert.Equal("VIGNETTE", m.GetKeyword(0));
    }

    [Fact]
    public void A_copy_and_a_property_copy_are_independent_of_their_source()
    {
        var source = new Material("lit") { name = "src", blendMode = BlendMode.Alpha };
        source.color = Color.red;
        source.EnableKeyword("K");
        var copy = new Material(source);
        Assert.Equal(("src", "lit", BlendMode.Alpha, Color.red, true), (copy.name, copy.shader, copy.blendMode, copy.color, copy.IsKeywordEnabled("K")));
        copy.color = Color.blue;
        copy.DisableKeyword("K");
        Assert.Equal(Color.red, source.color);
        Assert.True(source.IsKeywordEnabled("K"));

        var target = new Material("dissolve") { name = "target" };
        target.SetFloat("_DissolveAmount", 0.3f);
        int before = target.version;
        // Copying properties merges colours and keywords into the target and leaves its name and
        // shader alone. The lit shader has no _DissolveAmount, so the target keeps its own 0.3.
        target.CopyPropertiesFromMaterial(source);
        Assert.Equal(("target", "dissolve"), (target.name, target.shader));
        Assert.Equal(Color.red, target.color);
        Assert.Equal(0.3f, target.GetFloat("_DissolveAmount"));
        Assert.True(target.IsKeywordEnabled("K"));
        Assert.True(target.version > before);
        // A later change to the source must not reach the target, which holds values and not a
        // link to the source.
        source.color = Color.green;
        Assert.Equal(Color.red, target.color);
    }

    [Fact]
    public void Global_textures_belong_to_the_running_world()
    {
        using (World world = RenderTesting.NewWorld())
        {
            Assert.Null(Shader.GetGlobalTexture("_MaskTex"));
            Shader.SetGlobalTexture("_MaskTex", Texture2D.whiteTexture);
            Assert.Same(Texture2D.whiteTexture, Shader.GetGlobalTexture(Shader.PropertyToID("_MaskTex")));
            // One entry, although the name was also looked up before it was set: a failed lookup
            // adds nothing to the globals.
            Assert.Equal(1, Shader.globalProperties.Length);
        }
        using (World next = RenderTesting.NewWorld())
            Assert.Null(Shader.GetGlobalTexture("_MaskTex"));
    }

    [Fact]
    public void Render_settings_start_at_defaults_in_each_world_and_a_scene_lighting_sets_them()
    {
        // Declared outside the first world so that its default sky can be compared with that of
        // the next one.
        Color sky;
        using (World world = RenderTesting.NewWorld())
        {
            sky = RenderSettings.ambientSkyColor;
            int v = RenderSettings.version;
            var o = new SceneObject("lighting");
            SceneLighting l = o.AddComponent<SceneLighting>();
            Assert.Equal(l.ambientSkyColor, RenderSettings.ambientSkyColor);
            l.ambientGroundColor = Color.red;
            // Apply normalises the direction: (0, -2, 0) arrives in the settings as (0, -1, 0).
            l.sunDirection = new Vector3(0, -2, 0);
            l.Apply();
            Assert.Equal(Color.red, RenderSettings.ambientGroundColor);
            Assert.Equal(-Vector3.UnitY, RenderSettings.sunDirection);
            Assert.True(RenderSettings.version > v);
            // Leaves a value behind on purpose; if settings outlived their world, the next one
            // would start with a black sky.
            RenderSettings.ambientSkyColor = Color.black;
        }
        using (World next = RenderTesting.NewWorld())
            Assert.Equal(sky, RenderSettings.ambientSkyColor);
    }
}
