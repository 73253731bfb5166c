using System.Globalization;
using System.Numerics;

namespace Skerry.Game;

/// <summary>Ground-plane helpers: they drop the height so things at different heights compare by where they stand.</summary>
public static class Utils
{
    const float ZeroLength = 0.00001f;

    // The last angle text: a character standing still asks the same every frame, and the line is written each time.
    static float _lastDot = float.NaN;
    static string _lastAngleText = "";

    /// <summary>The vector with y set to 0.</summary>
    public static Vector3 GetFlatVec3(Vector3 entry) => new(entry.X, 0f, entry.Z);

    /// <summary>The flat offset from start to goal (its length is the horizontal distance).</summary>
    public static Vector3 GetFlatDist(Vector3 start, Vector3 goal) => new(goal.X - start.X, 0f, goal.Z - start.Z);

    /// <summary>The flat direction from start to goal, or zero when they stand at the same spot.</summary>
    public static Vector3 GetFlatDir(Vector3 start, Vector3 goal) => Normalize(GetFlatDist(start, goal));

    /// <summary>True when the node stands less than 0.1 units (horizontally) from the goal.</summary>
    public static bool IsFlatClose(SceneNode self, Vector3 goal) => GetFlatDist(self.position, goal).Length() < 0.1f;

    /// <summary>True when the flat direction to the goal lies within about 25.8 degrees of <paramref name="forward"/> (a unit vector).</summary>
    public static bool IsLookingAt(SceneNode self, Vector3 forward, Vector3 goal)
    {
        Vector3 d = Normalize(GetFlatDir(self.position, goal));
        float dot = Vector3.Dot(forward, d);
        if (Log.minimumLevel <= LogLevel.Info) Log.Info(AngleText(dot));
        return dot > 0.9f;
    }

    static string AngleText(float dot)
    {
        if (dot.Equals(_lastDot)) return _lastAngleText;
        _lastDot = dot;
        return _lastAngleText = "Angle Variation : " + dot.ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>Moves <paramref name="toLineUp"/> onto the line straight ahead of <paramref name="self"/>, keeping its horizontal distance.</summary>
    public static void AutomaticLineUp(SceneNode self, SceneNode toLineUp)
    {
        float r = GetFlatDist(self.position, toLineUp.position).Length();
        toLineUp.position = self.position + self.forward * r;
    }

    static Vector3 Normalize(Vector3 v)
    {
        float len = v.Length();
        return len > ZeroLength ? v / len : Vector3.Zero;
    }
}
