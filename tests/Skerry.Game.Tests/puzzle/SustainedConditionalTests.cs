using Skerry.Game;

namespace Skerry.Game.Tests;

public class SustainedConditionalTests
{
    static SceneFixture World(bool stayTrue, string extra = "\"source\": \"#src\",") => new($$"""
    { "objects": [
        { "id": "src", "name": "src", "components": [ { "type": "Conditional" } ] },
        { "id": "held", "name": "held", "components": [ { "type": "SustainedConditional", {{extra}} "holdTime": 1, "stayTrue": {{(stayTrue ? "true" : "false")}} } ] },
    ] }
    """);

    // Each step: the source's value, then frames of 1/60 s; the signal's value after each step.
    [Theory]
    [InlineData(true, "1:59 1:2", "01")]          // true only once the second has passed
    [InlineData(true, "1:40 0:1 1:40 1:25", "0001")] // a break starts the count again
    [InlineData(true, "1:62 0:5", "11")]           // stays true when the source falls
    [InlineData(false, "1:62 0:1 1:30", "100")]    // falls with the source and counts afresh
    public void Turns_true_once_the_source_has_held_for_its_time(bool stayTrue, string steps, string expected)
    {
        using var f = World(stayTrue);
        var src = f.Get<Conditional>("src");
        var held = f.Get<SustainedConditional>("held");
        string seen = "";
        foreach (string step in steps.Split(' '))
        {
            string[] p = step.Split(':');
            src.SetConditional(p[0] == "1");
            f.Frames(int.Parse(p[1], System.Globalization.CultureInfo.InvariantCulture));
            seen += held.IsTrue() ? "1" : "0";
        }
        Assert.Equal(expected, seen);
    }

    [Fact]
    public void Without_a_source_it_warns_once_and_stays_false()
    {
        using var f = World(true, "");
        f.Frames(120);
        Assert.False(f.Get<SustainedConditional>("held").IsTrue());
        Assert.Single(f.log.Texts(LogLevel.Warning), t => t.Contains("has no source"));
    }
}
