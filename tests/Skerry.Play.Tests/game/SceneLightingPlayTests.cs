/*
 * Loads a scene by build index into a fresh world, ticks it once and checks that its single
 * SceneLighting component has passed its values to the global RenderSettings.
 */
using System.Numerics;
using Skerry.Game;

namespace Skerry.Play.Tests;

public class SceneLightingPlayTests
{
    [Theory]
    [InlineData(0)]
    [InlineData(2)]
    public void One_lighting_component_sets_the_scenes_light_and_fog(int buildIndex)
    {
        // Types are registered and the previous world is disposed before the scene loads into the
        // new one.
        ComponentTypes.Register(typeof(Conditional).Assembly);
        World.Current?.Dispose();
        using var world = new World(new WorldOptions { deterministic = true, logSinks = new ILogSink[] { new MemoryLogSink() } });
        Input.source = new InputSimulator();
        Assert.NotNull(SceneManager.LoadScene(buildIndex));
        world.Tick(1f / 60f);
        SceneLighting look = Assert.Single(SceneObject.FindObjectsOfType<SceneLighting>());
        Assert.NotEqual(new Color(0.62f, 0.70f, 0.85f), look.ambientSkyColor); // the scene's own look, not the defaults
        Assert.Equal(look.ambientSkyColor, RenderSettings.ambientSkyColor);
        Assert.Equal(look.ambientEquatorColor, RenderSettings.ambientEquatorColor);
        Assert.Equal(look.ambientGroundColor, RenderSettings.ambientGroundColor);
        Assert.Equal(look.sunColor, RenderSettings.sunColor);
        // The component's direction may have any length, so it is normalised first; the bound
        // allows under one degree of difference.
        Assert.True(Vector3.Dot(Vector3.Normalize(look.sunDirection), RenderSettings.sunDirection) > 0.9999f);
        Assert.Equal(look.fogStartDistance, RenderSettings.fogStartDistance);
        Assert.Equal(look.fogEndDistance, RenderSettings.fogEndDistance);

        // What drives the look later (a zone blend) changes the component's values and applies them.
        look.fogEndDistance = 55f;
        // Setting the field is followed by Apply, which carries the new distance to RenderSettings
        // without another tick.
        look.Apply();
        Assert.Equal(55f, RenderSettings.fogEndDistance);
    }
}
