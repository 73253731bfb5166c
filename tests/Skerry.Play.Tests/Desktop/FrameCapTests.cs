using Skerry.Desktop;

namespace Skerry.Play.Tests;

public class FrameCapTests
{
    [Theory]
    // No target, vertical sync or not: the display's rate, or 60 when it is unknown.
    [InlineData(-1, 144, false, 144)]
    [InlineData(-1, 0, false, 60)]
    // A scene's own target holds, but never above the display.
    [InlineData(30, 60, false, 30)]
    [InlineData(60, 0, false, 60)]
    [InlineData(240, 60, false, 60)]
    // Only --uncapped lifts every limit.
    [InlineData(60, 60, true, 0)]
    [InlineData(-1, 0, true, 0)]
    public void Every_scene_is_held_to_the_display_rate_unless_uncapped(int requested, int displayHz, bool uncapped, int expected)
        => Assert.Equal(expected, FrameCap.Target(requested, displayHz, uncapped));
}
