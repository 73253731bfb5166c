/*
 * Checks that one AgentSpeedAnimator on a character writes its pose flags to the animator of
 * whichever body is shown, using the character controller from the default asset root.
 */
using Skerry.Game;

namespace Skerry.Game.Tests;

public class AgentSpeedAnimatorTests
{
    static Dictionary<string, string> Controller() => new()
    {
        ["animators/character.json"] = File.ReadAllText(Path.Combine(AssetPaths.FindDefaultRoot(), "animators", "character.json")),
    };

    [Fact]
    public void It_drives_the_body_that_is_shown_and_the_meditation_pose_unless_pushing()
    {
        using var f = new SceneFixture("""
        { "objects": [
            { "id": "who", "name": "Who", "components": [ { "type": "Entity" }, { "type": "AgentSpeedAnimator" } ] },
            { "id": "young", "name": "Young", "parent": "who", "components": [ { "type": "Animator", "runtimeAnimatorController": "character" } ] },
            { "id": "old", "name": "Old", "parent": "who", "active": false, "components": [ { "type": "Animator", "runtimeAnimatorController": "character" } ] },
        ] }
        """, assets: Controller());
        var who = f.Get<Entity>("Who");
        Animator young = f.Get<Animator>("Young");
        // Old starts inactive, so it is reached through its parent's node, which also finds hidden
        // children.
        Animator old = who.node.Find("Old")!.sceneObject.GetComponent<Animator>()!;
        who.forceMeditate = true;
        f.Frames(2);
        Assert.True(young.GetBool("Meditation"));

        young.sceneObject.SetActive(false);
        old.sceneObject.SetActive(true);
        // Old was hidden when meditation began, so its flag has to be written after the swap.
        f.Frames(2);
        Assert.True(old.GetBool("Meditation"));
        // Pushing outranks forceMeditate, which is still true here, so Meditation drops as PushBox
        // rises.
        who.eState = EntityState.Pushing;
        f.Frames(1);
        Assert.Equal((false, true), (old.GetBool("Meditation"), old.GetBool("PushBox")));
        Assert.Empty(f.log.Texts(LogLevel.Error));
    }
}
