/*
 * Checks that using a parameter, state or layer the controller lacks, or an animator with no
 * controller, gives a single warning and leaves the animator as it was, without an exception. The
 * small controller has one bool, one trigger and the single state A. Each test makes its calls on
 * a rig and then compares the warnings collected by the test world.
 */
namespace Skerry.Engine.Tests.Animation;

public class AnimatorNameWarningTests
{
    static AnimatorController Controller() => AnimTestWorld.Controller("""
        { "parameters": { "flag": { "kind": "bool" }, "go": { "kind": "trigger" } },
          "layers": [ { "states": { "A": {} } } ] }
        """);

    [Theory]
    [InlineData("SetBool", "Animator on 'Rig': controller 'test' has no parameter 'nope'")]
    [InlineData("GetFloat", "Animator on 'Rig': controller 'test' has no parameter 'nope'")]
    [InlineData("SetTrigger", "Animator on 'Rig': controller 'test' has no parameter 'nope'")]
    [InlineData("SetIntegerById", "Animator on 'Rig': controller 'test' has no parameter with id 12345")]
    [InlineData("SetFloatOnBool", "Animator on 'Rig': parameter 'flag' of controller 'test' is a bool, not a float")]
    [InlineData("Play", "Animator on 'Rig': controller 'test' has no state 'Nope'")]
    [InlineData("PlayOnLayer", "Animator on 'Rig': controller 'test' has no layer 3")]
    [InlineData("StateInfo", "Animator on 'Rig': controller 'test' has no layer 5")]
    [InlineData("CrossFade", "Animator on 'Rig': controller 'test' has no state 'Nope'")]
    public void A_name_the_controller_lacks_warns_once_and_changes_nothing(string call, string warning)
    {
        using var t = new AnimTestWorld();
        Animator a = t.Rig(Controller());
        // Three rounds with a tick between them: a warning repeated per call or per frame would
        // make the list longer than the one expected entry.
        for (int i = 0; i < 3; i++)
        {
            switch (call)
            {
                case "SetBool": a.SetBool("nope", true); break;
                // A failed read yields the neutral value, 0 for a float, and for a missing layer a
                // state info that matches no name.
                case "GetFloat": Assert.Equal(0f, a.GetFloat("nope")); break;
                case "SetTrigger": a.SetTrigger("nope"); break;
                case "SetIntegerById": a.SetInteger(12345, 1); break;
                case "SetFloatOnBool": a.SetFloat("flag", 1f); break;
                case "Play": a.Play("Nope"); break;
                // State A exists on layer 0, but the explicit layer is not replaced by a search,
                // so the missing layer is what gets reported.
                case "PlayOnLayer": a.Play("A", 3); break;
                case "StateInfo": Assert.False(a.GetCurrentAnimatorStateInfo(5).IsName("A")); break;
                case "CrossFade": a.CrossFade("Nope", 0.2f); break;
            }
            t.world.Tick(0.1f);
        }
        Assert.Equal(new[] { warning }, t.warnings);
        // Also covers the wrong-kind case: writing 1 as a float to flag must not turn the bool on.
        Assert.False(a.GetBool("flag"));
        Assert.True(a.GetCurrentAnimatorStateInfo(0).IsName("A"));
        Assert.Equal(0, t.world.exceptionCount);
    }

    [Fact]
    public void Each_missing_name_gets_its_own_warning_once_per_controller()
    {
        using var t = new AnimTestWorld();
        AnimatorController c = Controller();
        // Both animators share one controller. The second "one" adds nothing because the warning
        // is remembered per controller, and "two" is a new name, which makes two in all.
        Animator a = t.Rig(c), b = t.Rig(c);
        a.SetBool("one", true);
        b.SetBool("one", true);
        a.SetBool("two", true);
        Assert.Equal(2, t.warnings.Count);
    }

    [Fact]
    public void Reading_a_trigger_as_a_bool_is_allowed()
    {
        using var t = new AnimTestWorld();
        Animator a = t.Rig(Controller());
        // No tick runs in between, so the trigger is still set when read. Unlike a float write to
        // a bool, this mix of kinds counts as a match and gives no warning.
        a.SetTrigger("go");
        Assert.True(a.GetBool("go"));
        Assert.Empty(t.warnings);
    }

    [Fact]
    public void An_animator_without_a_controller_warns_once_and_does_nothing()
    {
        using var t = new AnimTestWorld();
        Animator a = t.Rig(null);
        a.SetBool("x", true);
        a.Play("A");
        Assert.False(a.GetCurrentAnimatorStateInfo(0).IsName("A"));
        t.Frames(3, 0.1f);
        // The write, the Play, the read and three frames together give one warning; no layers
        // exist, so layerCount is 0.
        Assert.Equal(new[] { "Animator on 'Rig' has no controller" }, t.warnings);
        Assert.Equal(0, a.layerCount);
    }
}
