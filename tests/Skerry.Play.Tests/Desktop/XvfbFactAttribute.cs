using Xunit.Abstractions;
using Xunit.Sdk;

namespace Skerry.Play.Tests;

/// <summary>
/// A test that opens a real window: without a display it is skipped, except under CI=true, where it fails instead,
/// so that a CI machine whose Xvfb is missing cannot pass by skipping every window test.
/// </summary>
[XunitTestCaseDiscoverer("Skerry.Play.Tests.XvfbFactDiscoverer", "Skerry.Play.Tests")]
public sealed class XvfbFactAttribute : FactAttribute
{
    public XvfbFactAttribute()
    {
        if (!hasDisplay && !underCi) Skip = "needs a display: run under xvfb-run";
    }

    internal static bool hasDisplay => !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"));

    internal static bool underCi => Environment.GetEnvironmentVariable("CI") is { } ci
        && (ci.Equals("true", StringComparison.OrdinalIgnoreCase) || ci == "1");
}

/// <summary>Finds <see cref="XvfbFactAttribute"/> tests; under CI without a display each one is a failure naming why.</summary>
public sealed class XvfbFactDiscoverer : IXunitTestCaseDiscoverer
{
    readonly IMessageSink _messages;

    public XvfbFactDiscoverer(IMessageSink diagnosticMessageSink) => _messages = diagnosticMessageSink;

    public IEnumerable<IXunitTestCase> Discover(ITestFrameworkDiscoveryOptions options, ITestMethod method, IAttributeInfo fact)
    {
        if (XvfbFactAttribute.hasDisplay || !XvfbFactAttribute.underCi) return new FactDiscoverer(_messages).Discover(options, method, fact);
        return
        [
            new ExecutionErrorTestCase(_messages, options.MethodDisplayOrDefault(), options.MethodDisplayOptionsOrDefault(), method,
                "needs a display, and under CI=true a window test fails rather than skips: run it under xvfb-run -a"),
        ];
    }
}
