/*
 * Checks that a ChangePlayer reaction, when its signal turns true, gives the player and the
 * companion their chosen bodies and the pace that goes with them. World adds child and adult
 * bodies and one reaction per signal to the common script scene, Raise sets a signal and runs two
 * frames, and Bodies reports what is showing. A companion choice of None hides the companion.
 */
using Skerry.Game;
using static Skerry.Game.Tests.ScriptScene;

namespace Skerry.Game.Tests;

public class ChangePlayerTests
{
    // Both characters with a child's and an adult's body, the companion idling on a long wait so its own update runs;
    // one reaction per signal, each with its own choice.
    static SceneFixture World(params (string signal, string player, string ai)[] reactions)
    {
        string extra = """
            { "id": "pChild", "name": "Player child", "parent": "player" },
            { "id": "pAdult", "name": "Player adult", "parent": "player", "active": false },
            { "id": "aChild", "name": "Companion child", "parent": "ai" },
            { "id": "aAdult", "name": "Companion adult", "parent": "ai", "active": false },
            """;
        // The signal's name is also the prefix of its reaction's id and the name Raise looks up,
        // so it must differ between reactions.
        foreach ((string signal, string player, string ai) in reactions)
            extra += Signal(signal) + $$"""
                { "id": "{{signal}}Change", "components": [ { "type": "ChangePlayer", "conditional": "#{{signal}}",
                  "chosePlayerType": "{{player}}", "chosePlayerAiType": "{{ai}}" } ] },
                """;
        // The bodies are wired in by replacing the exact component text that Text produces. If
        // that text changed, Replace would do nothing, the body fields would stay unset and Bodies
        // would fail on a null.
        string scene = Text(new[] { Act("\"type\": \"Idle\", \"duration\": 500") }, extra)
            .Replace("{ \"type\": \"Player\" }", "{ \"type\": \"Player\", \"childObject\": \"#pChild\", \"adultObject\": \"#pAdult\" }")
            .Replace("{ \"type\": \"PlayerAI\" }", "{ \"type\": \"PlayerAI\", \"childObject\": \"#aChild\", \"adultObject\": \"#aAdult\" }");
        var f = new SceneFixture(scene);
        f.Frames(2);
        return f;
    }

    static void Raise(SceneFixture f, string signal)
    {
        f.Get<Conditional>(signal).SetConditional(true);
        f.Frames(2);
    }

    /// <summary>
    /// Joins the names of the active bodies, so showing both gives childadult and showing neither
    /// gives an empty string.
    /// </summary>
    static string Bodies(Entity e) => (e.childObject!.activeSelf ? "child" : "") + (e.adultObject!.activeSelf ? "adult" : "");

    /// <summary>
    /// An adult moves at speed 7 with acceleration 70, a child at 6 with 50. The mixed rows show
    /// that the two choices do not affect each other.
    /// </summary>
    [Theory]
    [InlineData("Adult", "Adult", 7f, 70f, "adult", 7f, 70f, "adult")]
    [InlineData("Child", "Child", 6f, 50f, "child", 6f, 50f, "child")]
    [InlineData("Adult", "Child", 7f, 70f, "adult", 6f, 50f, "child")]
    [InlineData("Child", "Adult", 6f, 50f, "child", 7f, 70f, "adult")]
    public void Each_character_gets_the_chosen_body_and_its_pace_on_its_agent(string playerType, string aiType,
        float playerSpeed, float playerAcceleration, string playerBody, float aiSpeed, float aiAcceleration, string aiBody)
    {
        using var f = World(("grow", playerType, aiType));
        var player = f.Get<Player>("Player");
        var ai = f.Get<PlayerAI>("Companion");
        Raise(f, "grow");
        Assert.Equal((playerSpeed, playerAcceleration, playerBody), (player.myAgent!.speed, player.myAgent.acceleration, Bodies(player)));
        // The companion puts its agent back to its own speed field every frame: both carry the new pace.
        Assert.Equal((aiSpeed, aiSpeed, aiAcceleration, aiBody), (ai.speed, ai.myAgent!.speed, ai.myAgent.acceleration, Bodies(ai)));
        Assert.True(ai.sceneObject.activeSelf);
    }

    [Fact]
    public void Child_to_adult_and_back_again()
    {
        using var f = World(("grow", "Adult", "Adult"), ("young", "Child", "Child"));
        var player = f.Get<Player>("Player");
        var ai = f.Get<PlayerAI>("Companion");
        Raise(f, "grow");
        Assert.Equal(("adult", "adult"), (Bodies(player), Bodies(ai)));
        // The second change must undo the first in full: the adult bodies hide again and the speed
        // falls from 7 back to 6.
        Raise(f, "young");
        Assert.Equal(("child", "child"), (Bodies(player), Bodies(ai)));
        Assert.Equal((6f, 50f, 6f, 6f), (player.myAgent!.speed, player.myAgent.acceleration, ai.speed, ai.myAgent!.speed));
    }

    [Fact]
    public void None_hides_the_companion_and_still_changes_the_player_and_a_later_change_brings_it_back()
    {
        using var f = World(("leave", "Adult", "None"), ("back", "Child", "Adult"));
        var player = f.Get<Player>("Player");
        var ai = f.Get<PlayerAI>("Companion");
        float before = ai.myAgent!.speed;
        Raise(f, "leave");
        Assert.False(ai.sceneObject.activeSelf);
        // Find passes over inactive objects, so the test keeps using the companion reference it
        // took before the change.
        Assert.Null(SceneObject.Find("Companion"));
        Assert.Equal(("adult", 7f), (Bodies(player), player.myAgent!.speed));
        // None leaves the hidden companion's agent at its old pace.
        Assert.Equal(before, ai.myAgent.speed);
        // The companion is inactive when this signal is raised, so the reaction must reach it
        // without a search by name.
        Raise(f, "back");
        Assert.True(ai.sceneObject.activeInHierarchy);
        Assert.Equal(("child", "adult", 7f), (Bodies(player), Bodies(ai), ai.myAgent.speed));
        Assert.Empty(f.log.Texts(LogLevel.Error));
    }

    [Fact]
    public void A_false_value_changes_nothing()
    {
        using var f = World(("grow", "Adult", "None"));
        var player = f.Get<Player>("Player");
        var signal = f.Get<Conditional>("grow");
        signal.SetConditional(true);
        // The true signal has already set speed 7 and the adult body. Changing both by hand makes
        // a second run visible: it would put the speed back to 7 and hide the child's body again,
        // where 3.5 and childadult are expected.
        player.myAgent!.speed = 3.5f;
        player.childObject!.SetActive(true);
        signal.SetConditional(false);
        f.Frames(1);
        Assert.Equal((3.5f, "childadult"), (player.myAgent.speed, Bodies(player)));
    }
}
