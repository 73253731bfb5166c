namespace Skerry.Game;

/// <summary>When its signal becomes true, sets a boolean parameter of an animator; it never clears it.</summary>
public class StartAnimation : BaseTriggerActivated
{
    Animator? goalAnim = null;
    string boolName = "";

    /// <inheritdoc/>
    protected override void OnConditionalUpdate(bool cond)
    {
        if (!cond || goalAnim == null) return;
        goalAnim.SetBool(boolName, true);
    }
}
