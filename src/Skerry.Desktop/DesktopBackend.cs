using Raylib_cs;

namespace Skerry.Desktop;

/// <summary>
/// The window and everything drawn, heard and read through it. The world calls <see cref="Render"/> in phase 6;
/// the run loop calls <see cref="BeginFrame"/> before the world's frame and <see cref="Present"/> after it, and hands
/// each frame's mix to <see cref="audio"/>.
/// </summary>
/// <remarks>Main thread only. Dispose unloads every GPU and audio resource, then closes the window.</remarks>
internal sealed class DesktopBackend : IFrameRenderer, IDisposable
{
    readonly Window _window;
    bool _drawing;

    public DesktopBackend(Window window, bool touch, string shaderFolder)
    {
        _window = window;
        input = new InputFeeder(window, touch);
        renderer = new Renderer(shaderFolder, BeginDrawing);
        audio = AudioOutput.Open();
        ui = new UiPainter(new FontCache(FontCache.FindSystemFont()), renderer);
    }

    /// <summary>Draws the canvases.</summary>
    public UiPainter ui { get; }

    /// <summary>The sound device (or silence).</summary>
    public AudioOutput audio { get; }

    /// <summary>Draws the cameras' scenes and image passes for the engine's render pipeline.</summary>
    public Renderer renderer { get; }

    public Window window => _window;

    /// <summary>The devices as the engine's input source.</summary>
    public InputFeeder input { get; }

    /// <summary>Section one of the frame: window keys and sizes; the devices themselves are read by the world in phase 1.</summary>
    public void BeginFrame()
    {
        _window.BeginFrame();
        renderer.passes.BeginFrame();
    }

    /// <summary>Phase 6: the cameras, then the canvases, into the back buffer.</summary>
    public void Render(World world)
    {
        BeginDrawing();
        // No camera drew into the screen: show black rather than whatever the last frame left.
        if (!renderer.screenDrawn) Raylib.ClearBackground(Raylib_cs.Color.Black);
        ui.Draw();
        renderer.passes.Mark("canvases");
    }

    /// <summary>Section four: shows the frame (taking the screenshot first when asked) and polls the devices.</summary>
    public bool Present(string? screenshot)
    {
        BeginDrawing();
        bool ok = screenshot == null || Screenshot.Take(screenshot);
        Raylib.EndDrawing();
        renderer.passes.Mark("sound, present");
        _drawing = false;
        renderer.screenDrawn = false;
        return ok;
    }

    /// <summary>Section four while the window cannot be seen: no picture, the devices polled, the processor let rest.</summary>
    public void Idle()
    {
        if (_drawing)
        {
            Raylib.EndDrawing();
            _drawing = false;
        }
        else Raylib.PollInputEvents();
        renderer.screenDrawn = false;
        Thread.Sleep(IdleMilliseconds);
    }

    /// <summary>A frame's length while minimised: the game goes on (its sound, its clocks) at 20 frames a second.</summary>
    const int IdleMilliseconds = 50;

    void BeginDrawing()
    {
        if (_drawing) return;
        Raylib.BeginDrawing();
        _drawing = true;
    }

    public void Dispose()
    {
        if (_drawing)
        {
            Raylib.EndDrawing();
            _drawing = false;
        }
        audio.Dispose();
        ui.Dispose();
        renderer.Dispose();
        _window.Dispose();
    }
}
