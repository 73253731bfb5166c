/*
 * Keeps the lists from which the engine picks its cameras. VirtualCamera enters and leaves through
 * its activation hooks, and one counter stamps cameras and virtual cameras alike, so ties resolve
 * by the order of adding. LiveVirtualCamera and Sorted work their answers out from the lists on
 * each call, so a changed priority or depth counts at the next call.
 */
namespace Skerry.Engine;

/// <summary>The world's enabled cameras, virtual cameras and brains.</summary>
internal sealed class CameraSystem : EngineSystem
{
    public readonly List<Camera> cameras = new();
    readonly List<VirtualCamera> _virtual = new();
    readonly List<CameraBrain> _brains = new();
    int _sequence;


    public void Add(Camera c)
    {
        c._sequence = ++_sequence;
        cameras.Add(c);
    }

    public void Remove(Camera c) => cameras.Remove(c);

    public void Add(VirtualCamera v)
    {
        v._sequence = ++_sequence;
        _virtual.Add(v);
    }

    public void Remove(VirtualCamera v) => _virtual.Remove(v);

    public void Add(CameraBrain b)
    {
        if (!_brains.Contains(b)) _brains.Add(b);
    }

    public void Remove(CameraBrain b) => _brains.Remove(b);

    public Camera? Main()
    {
        for (int i = 0; i < cameras.Count; i++)
            if (cameras[i].CompareTag("MainCamera")) return cameras[i];
        return null;
    }

    public VirtualCamera? LiveVirtualCamera()
    {
        VirtualCamera? best = null;
        for (int i = 0; i < _virtual.Count; i++)
        {
            VirtualCamera v = _virtual[i];
            // On equal priority the larger stamp wins: priorities 10, 10, 5 with stamps 1, 3, 4
            // make the second live.
            if (best == null || v.priority > best.priority || v.priority == best.priority && v._sequence > best._sequence) best = v;
        }
        return best;
    }

    /// <summary>Moves every brain's camera to its live virtual camera.</summary>
    public void StepBrains(World world, float deltaTime)
    {
        for (int i = 0; i < _brains.Count; i++)
        {
            CameraBrain b = _brains[i];
            // Catching per brain lets the rest still step when one throws.
            try { b.Step(deltaTime); }
            catch (Exception e) { world.ReportException(e, b, "CameraBrain"); }
        }
    }

    /// <summary>Copies the enabled cameras into a buffer in drawing order: ascending depth, then the order they were enabled.</summary>
    public int Sorted(ref Camera[] buffer)
    {
        int n = cameras.Count;
        // The buffer never shrinks, so slots from the returned count on may hold old cameras.
        if (buffer.Length < n) buffer = new Camera[Math.Max(n, buffer.Length * 2)];
        for (int i = 0; i < n; i++)
        {
            Camera c = cameras[i];
            int j = i - 1;
            // Insertion into the sorted front part: depths 1, 0, 1 in stamp order end as second,
            // first, third.
            while (j >= 0 && Before(c, buffer[j]))
            {
                buffer[j + 1] = buffer[j];
                j--;
            }
            buffer[j + 1] = c;
        }
        return n;
    }

    static bool Before(Camera a, Camera b) => a.depth < b.depth || a.depth == b.depth && a._sequence < b._sequence;
}
