/*
 * Builds worlds that log to memory and records what the renderer asks of its backend, so tests can
 * check drawing without a window. A test passes a RecordingBackend to NewWorld, ticks the world,
 * then reads the backend's lists. The events list keeps frame, draw and blit calls in one
 * sequence, while the other lists keep the objects themselves for identity checks.
 */
using System.Numerics;

namespace Skerry.Engine.Tests.Rendering;

/// <summary>Worlds and helpers for the rendering and camera tests.</summary>
internal static class RenderTesting
{
    /// <summary>The repository's assets folder.</summary>
    public static string RepoAssets
    {
        get
        {
            // Climbs from the test binaries' folder towards the drive root until a folder holds
            // Skerry.slnx, so the result does not depend on build configuration or working
            // directory.
            for (DirectoryInfo? d = new(AppContext.BaseDirectory); d != null; d = d.Parent)
                if (File.Exists(Path.Combine(d.FullName, "Skerry.slnx"))) return Path.Combine(d.FullName, "assets");
            throw new InvalidOperationException("repository root not found");
        }
    }

    public static World NewWorld(int width = 1280, int height = 720, IRenderBackend? backend = null, string? assets = null)
        => new(new WorldOptions
        {
            screenWidth = width,
            screenHeight = height,
            assetRoot = assets ?? RepoAssets,
            renderBackend = backend,
            logSinks = new ILogSink[] { new MemoryLogSink() },
        });

    /// <summary>
    /// The cast holds while the first sink is the MemoryLogSink that NewWorld passes in.
    /// </summary>
    public static MemoryLogSink LogOf() => (MemoryLogSink)Log.sinks[0];

    public static Camera MakeCamera(string name, Vector3 position, Vector3 euler, float fov = 60f)
    {
        var o = new SceneObject(name);
        o.node.position = position;
        o.node.eulerAngles = euler;
        Camera c = o.AddComponent<Camera>();
        c.fieldOfView = fov;
        return c;
    }
}

/// <summary>A backend that writes down what it is asked to do.</summary>
internal sealed class RecordingBackend : IRenderBackend
{
    public readonly List<string> events = new();
    public readonly List<(Texture source, RenderTexture destination, Material? material, int pass)> blits = new();
    public readonly List<RenderTexture> released = new();
    public readonly List<(Camera camera, RenderTexture target, MeshRenderer[] opaque, MeshRenderer[] transparent)> draws = new();

    public void BeginFrame() => events.Add("begin");

    public void DrawScene(in SceneDraw draw)
    {
        // ToArray copies both lists, so the record still shows this call after the renderer moves
        // on.
        draws.Add((draw.camera, draw.target, draw.opaque.ToArray(), draw.transparent.ToArray()));
        events.Add($"draw {draw.camera.name} -> {Name(draw.target)}");
    }

    public void Blit(Texture source, RenderTexture destination, Material? material, int pass)
    {
        blits.Add((source, destination, material, pass));
        // A blit with shader "lit" and pass 0 from a 960x540 texture to the back buffer reads
        // "blit 960x540 -> screen lit:0"; without a material the text ends after the destination.
        events.Add($"blit {Name(source)} -> {Name(destination)}{(material != null ? $" {material.shader}:{pass}" : "")}");
    }

    public void ReleaseTexture(RenderTexture texture) => released.Add(texture);

    public void EndFrame() => events.Add("end");

    public static string Name(Texture t) => t is RenderTexture { isBackBuffer: true } ? "screen" : $"{t.width}x{t.height}";
}
