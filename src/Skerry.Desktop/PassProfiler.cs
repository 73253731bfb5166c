using System.Diagnostics;
using System.Globalization;
using System.Runtime.InteropServices;
using System.Text;

namespace Skerry.Desktop;

/// <summary>
/// For --profile-passes: the time and CPU of each part of a windowed frame (the scene's layers, every image pass, the
/// canvases, presenting), printed as a table after the profile line.
/// </summary>
/// <remarks>
/// A software renderer works behind the program's back on threads of its own, so each mark waits for the GPU to finish
/// (glFinish) and charges the wall time and the whole process's CPU since the previous mark to the part just drawn.
/// That wait serialises the frame a little, so the parts add up to somewhat more than an unprofiled frame. The part
/// before the first mark of a frame is the world's update. Off (every call returns at once) unless enabled.
/// </remarks>
internal sealed unsafe class PassProfiler
{
    const string Update = "update (before drawing)";

    readonly Dictionary<string, int> _index = new();
    readonly List<string> _names = new();
    readonly List<double> _ms = new(), _cpu = new();
    readonly List<int> _count = new();
    long _lastTicks;
    long _lastCpuUs;
    int _frames;

    /// <summary>True when marks are taken.</summary>
    public bool enabled { get; }

    public PassProfiler(bool enabled) => this.enabled = enabled;

    /// <summary>Starts a frame: what comes before its first mark is the update.</summary>
    public void BeginFrame()
    {
        if (!enabled) return;
        _frames++;
        _lastTicks = Stopwatch.GetTimestamp();
        _lastCpuUs = CpuMicroseconds();
    }

    /// <summary>Charges everything since the previous mark to <paramref name="part"/>, once the GPU has done it.</summary>
    public void Mark(string part)
    {
        if (!enabled || _frames == 0) return;
        glFinish();
        long now = Stopwatch.GetTimestamp();
        long cpu = CpuMicroseconds();
        if (!_index.TryGetValue(part, out int i))
        {
            i = _names.Count;
            _index[part] = i;
            _names.Add(part);
            _ms.Add(0);
            _cpu.Add(0);
            _count.Add(0);
        }
        _ms[i] += (now - _lastTicks) * 1000.0 / Stopwatch.Frequency;
        _cpu[i] += (cpu - _lastCpuUs) / 1000.0;
        _count[i]++;
        _lastTicks = now;
        _lastCpuUs = cpu;
    }

    /// <summary>Marks the update's share: called where drawing starts.</summary>
    public void MarkUpdate() => Mark(Update);

    /// <summary>The table: each part's mean time and CPU per frame, its share of the frame, and its calls per frame.</summary>
    public string Table()
    {
        double totalMs = 0, totalCpu = 0;
        for (int i = 0; i < _names.Count; i++)
        {
            totalMs += _ms[i];
            totalCpu += _cpu[i];
        }
        int n = Math.Max(1, _frames);
        var sb = new StringBuilder();
        sb.Append(CultureInfo.InvariantCulture, $"passes: frames={_frames} (each part waits for the GPU: the sum is more than an unprofiled frame)\n");
        sb.Append(CultureInfo.InvariantCulture, $"{"part",-28} {"ms/frame",9} {"time%",6} {"cpu ms",8} {"cpu%",6} {"calls",6}\n");
        for (int i = 0; i < _names.Count; i++)
        {
            sb.Append(CultureInfo.InvariantCulture,
                $"{_names[i],-28} {_ms[i] / n,9:0.000} {Share(_ms[i], totalMs),6:0.0} {_cpu[i] / n,8:0.000} {Share(_cpu[i], totalCpu),6:0.0} {_count[i] / (double)n,6:0.##}\n");
        }
        sb.Append(CultureInfo.InvariantCulture, $"{"total",-28} {totalMs / n,9:0.000} {100,6:0.0} {totalCpu / n,8:0.000} {100,6:0.0}");
        return sb.ToString();
    }

    static double Share(double v, double total) => total > 0 ? 100.0 * v / total : 0;

    [StructLayout(LayoutKind.Sequential)]
    struct RUsage
    {
        public long userSec, userUsec, sysSec, sysUsec;
        public fixed long rest[14];
    }

    static long CpuMicroseconds()
    {
        RUsage u;
        if (getrusage(0, &u) != 0) return 0;
        return (u.userSec + u.sysSec) * 1_000_000 + u.userUsec + u.sysUsec;
    }

    [DllImport("libc", EntryPoint = "getrusage")]
    static extern int getrusage(int who, RUsage* usage);

    [DllImport("libGL.so.1", EntryPoint = "glFinish")]
    static extern void glFinish();
}
