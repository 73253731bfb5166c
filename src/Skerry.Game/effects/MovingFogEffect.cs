using System.Numerics;

namespace Skerry.Game;

/// <summary>
/// Tints a fog mesh from <see cref="inColor"/> to <see cref="outColor"/> as the player walks out towards the rim of the
/// fog's disc and as the camera comes down close above it.
/// </summary>
/// <remarks>
/// The disc's radius is the smaller half of its world scale on x and z; a disc of no size counts as left behind (the
/// width term is 1). While there is no camera (a scene switch) the height term is left out. The material is written
/// only when the blend value changes.
/// </remarks>
public class MovingFogEffect : Behaviour
{
    static readonly int ColorId = Shader.PropertyToID("_Color");
    const float widthFallout = 0.7f;
    const float screenHeight = 5f;
    const float HeightFallout = 3f;

    SceneNode? camTransform;
    SceneNode? playerTransform;
    MeshRenderer? mesh = null;
    Material? mat;
    bool useWidthCheck = true;
    bool useHeightCheck = true;
    Color inColor = Color.white;
    Color outColor = Color.white;
    Color activeColor;
    /// <summary>The current blend value, 0 (inside) to 1 (outside).</summary>
    public float tempVal;
    float lastVal = -1f;
    float tempX, tempY;
    Player? player;

    /// <summary>The colour last written to the fog's material.</summary>
    public Color appliedColor => activeColor;

    /// <inheritdoc/>
    protected override void Start()
    {
        if (mesh == null)
        {
            Log.Error("NO MESH DEFINED!", this);
            return;
        }
        player = Player.Instance;
        playerTransform = player?.node;
        camTransform = player?.MyCamera?.node;
        mat = mesh.material;
    }

    /// <inheritdoc/>
    protected override void Update()
    {
        if (mat == null) return;
        tempX = 0f;
        tempY = 0f;
        if (useWidthCheck && playerTransform != null && playerTransform.sceneObject.IsAlive)
            tempX = WidthTerm(node.position, node.lossyScale, playerTransform.position);
        if (useHeightCheck)
        {
            if (camTransform == null || !camTransform.sceneObject.IsAlive) camTransform = player?.MyCamera?.node ?? Camera.main?.node;
            if (camTransform != null && camTransform.sceneObject.IsAlive) tempY = HeightTerm(camTransform.position.Y - node.position.Y);
        }
        float v = Mathf.Clamp01(MathF.Max(tempX, tempY));
        tempVal = v;
        if (v == lastVal) return;
        activeColor = Color.Lerp(inColor, outColor, v);
        mat.SetColor(ColorId, activeColor);
        lastVal = v;
    }

    /// <summary>0 inside 0.7 of the radius, 1 at the rim, more beyond; 1 for a disc of no size.</summary>
    internal static float WidthTerm(Vector3 fog, Vector3 fogScale, Vector3 player)
    {
        float dx = player.X - fog.X, dz = player.Z - fog.Z;
        float d = MathF.Sqrt(dx * dx + dz * dz);
        float r = MathF.Min(MathF.Abs(fogScale.X), MathF.Abs(fogScale.Z)) * 0.5f;
        if (!(r > 0f) || float.IsInfinity(r)) return 1f;
        return d < r * widthFallout ? 0f : (d / r - widthFallout) / (1f - widthFallout);
    }

    /// <summary>0 at 8 units above the fog or higher, 1 at 5 units, more below.</summary>
    internal static float HeightTerm(float h)
    {
        const float top = screenHeight + HeightFallout;
        return h < top ? (top - h) / HeightFallout : 0f;
    }
}
