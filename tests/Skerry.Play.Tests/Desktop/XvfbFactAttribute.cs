namespace Skerry.Play.Tests;

/// <summary>A test that opens a real window: it runs only where there is a display (CI's Xvfb step or xvfb-run).</summary>
public sealed class XvfbFactAttribute : FactAttribute
{
    public XvfbFactAttribute()
    {
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
            Skip = "needs a display: run under xvfb-run";
    }
}
