namespace Skerry.Engine;

/// <summary>What a routine can yield besides null (next frame) and another routine.</summary>
public abstract class Wait
{
    private protected Wait() { }

    /// <summary>Resume after rendering, at the end of this frame.</summary>
    public static readonly Wait EndOfFrame = new EndOfFrameWait();

    /// <summary>Resume after the next physics step.</summary>
    public static readonly Wait FixedStep = new FixedStepWait();

    /// <summary>Resume once this many seconds of game time have passed (checked after Update each frame).</summary>
    public static Wait Seconds(float seconds) => new SecondsWait(seconds);

    /// <summary>Resume on the first frame (after Update) at which the condition holds.</summary>
    public static Wait Until(Func<bool> condition) => new UntilWait(condition ?? throw new ArgumentNullException(nameof(condition)));

    internal sealed class EndOfFrameWait : Wait { }
    internal sealed class FixedStepWait : Wait { }
    internal sealed class SecondsWait : Wait
    {
        public readonly float seconds;
        public SecondsWait(float s) => seconds = s;
    }
    internal sealed class UntilWait : Wait
    {
        public readonly Func<bool> condition;
        public UntilWait(Func<bool> c) => condition = c;
    }
}
