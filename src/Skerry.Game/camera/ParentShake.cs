namespace Skerry.Game;

/// <summary>The one entry point every camera shake goes through.</summary>
public class ParentShake : Behaviour
{
    /// <summary>Shakes the live virtual camera for <paramref name="duration"/> seconds; a null curve uses the global one.</summary>
    public static void StartShake(float duration, float AmplitudeMax, float FrequencyMax, AnimationCurve? curveStep) { }
}
