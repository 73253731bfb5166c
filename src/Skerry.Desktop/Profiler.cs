using System.Diagnostics;
using System.Globalization;

namespace Skerry.Desktop;

/// <summary>Collects per-frame times and allocations for --profile and prints the fixed summary line.</summary>
internal sealed class Profiler
{
    // The scene's first frames start its behaviours and compile their code (with a window, the shaders too): the
    // allocation count and the worst frame leave them out.
    const int StartFrames = 2;

    readonly List<double> _frame, _update, _render;
    long _allocStart = -1;
    long _allocEnd;
    readonly TimeSpan _cpuStart = ProcessCpu();

    public Profiler(int expectedFrames)
    {
        int n = expectedFrames > 0 ? expectedFrames + 1 : 1 << 16;
        _frame = new List<double>(n);
        _update = new List<double>(n);
        _render = new List<double>(n);
    }

    public void Record(FrameTimes t)
    {
        _frame.Add(t.frameMs);
        _update.Add(t.updateMs);
        _render.Add(t.renderMs);
        long now = GC.GetAllocatedBytesForCurrentThread();
        if (_frame.Count == StartFrames) _allocStart = now;
        _allocEnd = now;
    }

    public string Summary()
    {
        int n = _frame.Count;
        double alloc = n > StartFrames && _allocStart >= 0 ? (_allocEnd - _allocStart) / (double)(n - StartFrames) : 0;
        // Every thread's time (the sound, the log, the driver's), so that work moved off the main thread still shows.
        double cpu = n > 0 ? (ProcessCpu() - _cpuStart).TotalMilliseconds / n : 0;
        double max = 0;
        for (int i = n > StartFrames ? StartFrames : 0; i < n; i++) max = Math.Max(max, _frame[i]);
        return string.Create(CultureInfo.InvariantCulture,
            $"profile: frames={n} frame_p50_ms={P(_frame, 0.5):0.###} frame_p99_ms={P(_frame, 0.99):0.###} update_p50_ms={P(_update, 0.5):0.###} render_p50_ms={P(_render, 0.5):0.###} alloc_bytes_per_frame={alloc:0} cpu_ms_per_frame={cpu:0.###} frame_max_ms={max:0.###}");
    }

    static TimeSpan ProcessCpu()
    {
        using Process p = Process.GetCurrentProcess();
        return p.TotalProcessorTime;
    }

    static double P(List<double> values, double q)
    {
        if (values.Count == 0) return 0;
        var sorted = new List<double>(values);
        sorted.Sort();
        int i = (int)Math.Ceiling(q * sorted.Count) - 1;
        return sorted[Math.Clamp(i, 0, sorted.Count - 1)];
    }
}
