/*
 * Loads the real game scene and pins where nodes stand in its tree and in the world: the parents
 * above each character, and the objects of the island at index 1 relative to that island's node.
 */
using System.Numerics;
using Skerry.Game;

namespace Skerry.Play.Tests;

/// <summary>The game scene's layout that elevators, restores and island placement rely on.</summary>
public class GameSceneShapeTests
{
    [Fact]
    public void Each_character_hangs_from_its_own_root_under_the_common_parent()
    {
        using var g = new GameScene();
        SceneNode player = g.player.node, companion = PlayerAI.Instance!.node;
        Assert.Equal(("PlayerRoot", "Characters"), (player.parent!.sceneObject.name, player.parent.parent!.sceneObject.name));
        Assert.Equal(("CompanionRoot", "Characters"), (companion.parent!.sceneObject.name, companion.parent.parent!.sceneObject.name));
        // Characters has no parent itself, so the chain is exactly Characters, the character's own
        // root, the character.
        Assert.Null(player.parent.parent.parent);
        Assert.Equal(new Vector3(0, 0, -5), player.position);
    }

    [Fact]
    public void An_island_part_places_its_objects_by_the_island_node()
    {
        using var g = new GameScene();
        SceneNode steps = GenerateGround.Instance!.Islands[1].node;
        Assert.Equal("Steps", steps.sceneObject.name);
        Assert.Equal(new Vector3(25, 3, 11), steps.position);
        // Everything of the island lies round it, the bridge reaching back to the Shore's headland.
        for (int i = 0; i < steps.childCount; i++)
            Assert.InRange(steps.GetChild(i).localPosition.X, -15f, 10f);
        // In world space the ground lies (0, -2, -1) from the island node at (25, 3, 11).
        Assert.Equal(new Vector3(25, 1, 10), steps.Find("Ground")!.position);
        // The offset puts this start at (18.2, 3, 17).
        Assert.Equal(steps.position + new Vector3(-6.8f, 0, 6), steps.Find("Start 1")!.position);
    }
}
