using System.Numerics;
using Skerry.Game;

namespace Skerry.Play.Tests;

public class SummitPlayTests
{
    [Fact]
    public void Started_on_the_Summit_both_grow_up_in_the_circle_ride_to_the_peak_and_the_end_screen_shows()
    {
        var settings = new MemorySettingsStore();
        using var w = SummitSolution.Start(settings: settings);
        Assert.Equal("Summit", GenerateGround.Instance.GetCurrentIsland()!.name);
        SummitSolution.Play(w);
        Assert.Equal(1, settings.GetInt("Finished", 0));
        Assert.Empty(w.log.Texts(LogLevel.Error));
    }
}
