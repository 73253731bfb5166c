namespace Skerry.Engine;

/// <summary>One test of a transition: a parameter (index into the controller's list), a mode and a threshold.</summary>
internal readonly struct TransitionCondition
{
    public readonly int parameter;
    public readonly AnimatorConditionMode mode;
    public readonly double threshold;

    public TransitionCondition(int parameter, AnimatorConditionMode mode, double threshold)
    {
        this.parameter = parameter;
        this.mode = mode;
        this.threshold = threshold;
    }

    public bool Holds(double value) => mode switch
    {
        AnimatorConditionMode.If => value != 0,
        AnimatorConditionMode.IfNot => value == 0,
        AnimatorConditionMode.Greater => value > threshold,
        AnimatorConditionMode.Less => value < threshold,
        AnimatorConditionMode.Equals => value == threshold,
        _ => value != threshold,
    };
}
