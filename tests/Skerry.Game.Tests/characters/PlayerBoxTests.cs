using System.Numerics;
using Skerry.Game;

namespace Skerry.Game.Tests;

public class PlayerBoxTests
{
    [Theory]
    [InlineData("", true)]
    [InlineData("rotating", false)]
    [InlineData("companion", false)]
    [InlineData("banned", false)]
    public void A_box_that_refuses_the_player_is_not_selected(string refusal, bool selected)
    {
        using var f = BoxWorld.Load(BoxWorld.Player(new Vector3(0f, 0f, -6f)), BoxWorld.Box("a", new Vector3(0f, 1f, 0f)));
        f.Frames(1);
        Player player = f.Get<Player>("Player");
        MovingBox box = f.Get("a");
        box.isRotating = refusal == "rotating";
        box.movedOrTargetedByAI = refusal == "companion";
        box.cantBeMovedByPlayer = refusal == "banned";
        player.CheckAndSetBox(box);
        Assert.Equal(selected, player.movingBox == box);
        Assert.Equal(selected, player.boxTouched);
        if (selected) Assert.Equal(box.GetPositionToBe(null), player.myAgent!.destination);

        // A flag raised after the selection refuses the player from then on, and the selection stays.
        box.movedOrTargetedByAI = true;
        Assert.Equal(selected, player.CantMoveBox());
        player.ResetPushing();
        Assert.Null(player.movingBox);
        Assert.False(player.boxTouched);
        Assert.False(player.CantMoveBox());
    }

    [Fact]
    public void Selecting_any_box_of_a_pile_selects_its_bottom_box()
    {
        using var f = BoxWorld.Load(BoxWorld.Player(new Vector3(0f, 0f, -6f)),
            BoxWorld.Box("bottom", new Vector3(0f, 1f, 0f)),
            BoxWorld.Box("top", new Vector3(0f, 3.5f, 0f), 0f, "\"state\": \"ReadyToFall\""));
        f.Frames(90);
        Player player = f.Get<Player>("Player");
        Assert.Equal(BoxState.Disabled, f.Get("top").state);
        player.CheckAndSetBox(f.Get("top"));
        Assert.Same(f.Get("bottom"), player.movingBox);
    }

    /// <summary>
    /// The too-close fix pushes the box a step when the player stands by a stand point that lies off the walkable
    /// mesh; with no mesh within 5 units of it at all there is nothing to measure against, and nothing is pushed.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_too_close_fix_pushes_only_when_there_is_mesh_near_the_stand_point(bool mesh)
    {
        // Ground east of the box's west face only: the stand point (2.05 west of its centre, no layer-3 surface
        // under it) hangs over nothing, and the nearest mesh lies some 2 units away.
        using var f = BoxWorld.LoadBare(mesh,
            BoxWorld.Block("ground", new Vector3(-1f, -1f, -3f), new Vector3(6f, 0f, 3f), 8),
            BoxWorld.Player(new Vector3(-1.6f, 0f, -0.6f)),
            BoxWorld.Box("a", new Vector3(0f, 1f, 0f), 90f));
        Player player = f.Get<Player>("Player");
        MovingBox box = f.Get("a");
        player.DeactivateAgent(); // as after a push: the player is placed by hand, off the mesh
        player.CheckAndSetBox(box);
        Assert.True(Utils.GetFlatDist(player.node.position, box.GetPositionToBe(null)).Length() < 1f);

        f.input.PressKey(Key.D); // the stick probe finds the box just ahead
        f.Frames(3);
        Assert.Same(box, player.movingBox);
        Assert.Equal(mesh, f.log.Texts(LogLevel.Info).Contains("Try Fix Player Too Close To Box"));
        Assert.Equal(mesh ? BoxState.Pushing : BoxState.Idle, box.state);
        if (!mesh) Assert.Equal(new Vector3(0f, 1f, 0f), box.node.position);
    }
}
