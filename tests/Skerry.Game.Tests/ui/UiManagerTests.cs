/*
 * Checks UiManager's two static answers, whether a manager exists and whether a menu is open, in
 * small scenes written inline as JSON. Frames are stepped by hand because the manager registers on
 * the first frame, not when the scene loads.
 */
using Skerry.Game;

namespace Skerry.Game.Tests;

public class UiManagerTests
{
    [Fact]
    public void Without_a_manager_nothing_exists_and_no_menu_is_open()
    {
        using var f = new SceneFixture("""{ "objects": [ { "id": "x" } ] }""");
        f.Frames(1);
        Assert.False(UiManager.Exist());
        Assert.False(UiManager.IsInMenu());
    }

    [Fact]
    public void The_panel_own_flag_decides_even_under_an_inactive_parent_and_registration_waits_for_the_first_frame()
    {
        using var f = new SceneFixture("""
        { "objects": [
            { "id": "holder" },
            { "id": "panel", "parent": "holder" },
            { "id": "ui", "components": [ { "type": "UiManager", "panel": "#panel" } ] },
        ] }
        """);
        Assert.False(UiManager.Exist());
        f.Frames(1);
        Assert.True(UiManager.Exist());
        Assert.True(UiManager.IsInMenu());
        SceneObject panel = SceneObject.Find("panel")!;
        // Only the parent goes inactive here. The panel's own flag stays true, so the menu still
        // counts as open until the panel itself is switched off.
        SceneObject.Find("holder")!.SetActive(false);
        Assert.True(UiManager.IsInMenu());
        panel.SetActive(false);
        Assert.False(UiManager.IsInMenu());
        SceneObject.Destroy(SceneObject.Find("ui"));
        f.Frames(1);
        Assert.False(UiManager.Exist());
    }
}
