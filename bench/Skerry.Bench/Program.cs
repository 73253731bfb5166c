using BenchmarkDotNet.Reports;
using BenchmarkDotNet.Running;

namespace Skerry.Bench;

public static class Program
{
    /// <summary>Exit codes: 0 every benchmark ran, 1 one failed to build or run, threw, or none was found.</summary>
    public static int Main(string[] args)
    {
        Summary[] summaries = BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args).ToArray();
        // A listing or the help prints and runs nothing: that is not a failure.
        if (Array.Exists(args, a => a is "--list" or "--help" or "-h" or "--version")) return 0;
        bool ran = false;
        foreach (Summary s in summaries)
        {
            if (s.HasCriticalValidationErrors) return 1;
            foreach (BenchmarkReport r in s.Reports)
            {
                if (!r.Success) return 1;
                ran = true;
            }
        }
        return ran ? 0 : 1;
    }
}
