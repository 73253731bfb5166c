using System.Numerics;
using BenchmarkDotNet.Attributes;

namespace Skerry.Bench;

// [MemoryDiagnoser] sits on one part of this class only (the attribute cannot repeat); it covers Canvas100 too.
public partial class ServicesBench
{
    sealed class CanvasPointer : IInputSource
    {
        public Vector2 position;
        public bool held;

        public void Fill(InputState state, float deltaTime)
        {
            state.mousePosition = position;
            state.mouseHeld[0] = held;
        }
    }

    World? _canvasWorld;
    readonly CanvasPointer _canvasPointer = new();
    int _canvasFrame;

    /// <summary>
    /// A 1920 x 1080 reference canvas of 100 graphics: ten panels, each with a background, eight buttons and a label.
    /// </summary>
    [GlobalSetup(Target = nameof(Canvas100))]
    public void SetupCanvas100()
    {
        World.Current?.Dispose();
        _canvasWorld = new World(new WorldOptions { screenWidth = 1920, screenHeight = 1080, assetRoot = Path.GetTempPath() });
        Input.source = _canvasPointer;
        SceneObject root = RectNode.CreateObject("Canvas");
        root.AddComponent<Canvas>();
        CanvasScaler scaler = root.AddComponent<CanvasScaler>();
        scaler.uiScaleMode = CanvasScaler.ScaleMode.ScaleWithScreenSize;
        scaler.referenceResolution = new Vector2(1920, 1080);
        scaler.matchWidthOrHeight = 0.5f;
        Sprite rounded = Sprite.Find("rounded")!;
        for (int p = 0; p < 10; p++)
        {
            RectNode panel = Place(root.node, "panel" + p, Vector2.Zero, new Vector2(1, 0), new Vector2(0, 10 + p * 105), new Vector2(0, 100));
            panel.sceneObject.AddComponent<Image>().sprite = rounded;
            for (int b = 0; b < 8; b++)
            {
                RectNode button = Place(panel, "button" + b, Vector2.Zero, Vector2.Zero, new Vector2(20 + b * 200, 10), new Vector2(180, 80));
                button.sceneObject.AddComponent<Image>().sprite = rounded;
                button.sceneObject.AddComponent<Button>();
            }
            RectNode label = Place(panel, "label", new Vector2(1, 0), new Vector2(1, 1), new Vector2(-20, 0), new Vector2(260, -20));
            label.pivot = new Vector2(1, 0.5f);
            label.sceneObject.AddComponent<Text>().text = "Panel";
        }
        for (int i = 0; i < 8; i++) Canvas100();
        Graphic? hit = EventSystem.Raycast(_canvasPointer.position);
        if (hit == null || hit.name != "panel0") throw new InvalidOperationException($"the pointer should reach the back-most panel, not {hit?.name ?? "nothing"}");
    }

    static RectNode Place(SceneNode parent, string name, Vector2 anchorMin, Vector2 anchorMax, Vector2 position, Vector2 size)
    {
        var r = (RectNode)RectNode.CreateObject(name, parent).node;
        r.anchorMin = anchorMin;
        r.anchorMax = anchorMax;
        r.pivot = Vector2.Zero;
        r.anchoredPosition = position;
        r.sizeDelta = size;
        return r;
    }

    [GlobalCleanup(Target = nameof(Canvas100))]
    public void CleanupCanvas100()
    {
        _canvasWorld?.Dispose();
        _canvasWorld = null;
    }

    /// <summary>
    /// One frame with the screen size alternating between 1920 x 1080 and 1600 x 900, so every node lays out again,
    /// and the mouse pressed, dragged and released over the back-most graphic (every hit test scans all 100).
    /// </summary>
    [Benchmark]
    public void Canvas100()
    {
        int f = _canvasFrame++;
        bool wide = (f & 1) == 0;
        Screen.SetSize(wide ? 1920 : 1600, wide ? 1080 : 900);
        Canvas.ForceUpdateCanvases();
        float s = wide ? 1f : 1600f / 1920f;
        // A point of the first panel's background between its last button and its label.
        _canvasPointer.position = new Vector2(1620f + (f & 3), 60f) * s;
        _canvasPointer.held = (f & 3) != 3;
        _canvasWorld!.Tick(1f / 60f);
        EventSystem.IsPointerOverUI();
    }
}
