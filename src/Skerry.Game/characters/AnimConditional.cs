namespace Skerry.Game;

/// <summary>A signal driven by an animation: the clip writes <see cref="value"/>, and the next frame turns it into a change.</summary>
public class AnimConditional : Conditional
{
    /// <summary>The value the animation drives.</summary>
    public bool value;

    /// <inheritdoc/>
    protected override void Update()
    {
        if (value != IsTrue()) SetConditional(value);
    }
}
