using System.Diagnostics;

namespace Skerry.Play.Tests;

/// <summary>Runs the skerry program in a process of its own, for runs that open a window (raylib keeps global state).</summary>
internal static class SkerryProcess
{
    public static (int code, string stdout, string stderr) Run(params string[] args)
    {
        string dll = Path.Combine(AppContext.BaseDirectory, "skerry.dll");
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        psi.ArgumentList.Add(dll);
        foreach (string a in args) psi.ArgumentList.Add(a);
        using Process p = Process.Start(psi)!;
        Task<string> stdout = p.StandardOutput.ReadToEndAsync();
        Task<string> stderr = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(120_000))
        {
            p.Kill(true);
            throw new TimeoutException("skerry did not finish in two minutes: " + string.Join(' ', args));
        }
        return (p.ExitCode, stdout.Result, stderr.Result);
    }
}
