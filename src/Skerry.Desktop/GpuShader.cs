using System.Numerics;
using System.Text;
using Raylib_cs;

namespace Skerry.Desktop;

/// <summary>
/// One linked GLSL program with its uniform locations: the fixed ones the renderer sets (matrices, lighting, fog) and
/// the material properties, looked up once per property id.
/// </summary>
/// <remarks>Main thread. Owned by <see cref="ShaderLibrary"/>, which unloads it.</remarks>
internal sealed unsafe class GpuShader
{
    readonly Dictionary<int, int> _locations = new();

    public readonly string name;
    public readonly Raylib_cs.Shader shader;
    /// <summary>True when this program stands in for one whose file was missing or did not compile.</summary>
    public readonly bool fallback;
    public readonly int mvp, matModel, matNormal, cameraPos, sunDirection, sunColor, ambientSky, ambientEquator,
        ambientGround, fogColor, fogParams, time, mainTex, texelSize, passIndex;

    /// <summary>The camera pass whose lighting and fog the program holds now.</summary>
    public int boundPass = -1;
    /// <summary>The keywords this program was compiled with as defines (none for a shader's plain program).</summary>
    public string[] keywords = Array.Empty<string>();
    public int lastUsedFrame;

    public GpuShader(string name, Raylib_cs.Shader shader, bool fallback)
    {
        this.name = name;
        this.shader = shader;
        this.fallback = fallback;
        mvp = Find("mvp");
        matModel = Find("matModel");
        matNormal = Find("matNormal");
        cameraPos = Find("_CameraPos");
        sunDirection = Find("_SunDirection");
        sunColor = Find("_SunColor");
        ambientSky = Find("_AmbientSky");
        ambientEquator = Find("_AmbientEquator");
        ambientGround = Find("_AmbientGround");
        fogColor = Find("_FogColor");
        fogParams = Find("_FogParams");
        time = Find("_Time");
        mainTex = Find("_MainTex");
        texelSize = Find("_MainTex_TexelSize");
        passIndex = Find("_Pass");
    }

    public uint id => shader.Id;

    /// <summary>The location of a material property's uniform, -1 when the program does not use it.</summary>
    public int Location(int propertyId)
    {
        if (_locations.TryGetValue(propertyId, out int loc)) return loc;
        loc = Find(Skerry.Engine.Shader.IDToPropertyName(propertyId));
        _locations[propertyId] = loc;
        return loc;
    }

    int Find(string uniform)
    {
        if (uniform.Length == 0) return -1;
        int n = Encoding.UTF8.GetByteCount(uniform);
        byte* bytes = stackalloc byte[n + 1];
        Encoding.UTF8.GetBytes(uniform, new Span<byte>(bytes, n));
        bytes[n] = 0;
        return Rlgl.GetLocationUniform(shader.Id, (sbyte*)bytes);
    }

    public static void Set(int loc, float v)
    {
        if (loc >= 0) Rlgl.SetUniform(loc, &v, (int)ShaderUniformDataType.Float, 1);
    }

    public static void Set(int loc, int v)
    {
        if (loc >= 0) Rlgl.SetUniform(loc, &v, (int)ShaderUniformDataType.Int, 1);
    }

    public static void Set(int loc, Vector3 v)
    {
        if (loc >= 0) Rlgl.SetUniform(loc, &v, (int)ShaderUniformDataType.Vec3, 1);
    }

    public static void Set(int loc, Vector4 v)
    {
        if (loc >= 0) Rlgl.SetUniform(loc, &v, (int)ShaderUniformDataType.Vec4, 1);
    }

    /// <summary>A System.Numerics matrix (row vectors) as the GLSL matrix that gives the same transform with column vectors.</summary>
    public static void Set(int loc, in Matrix4x4 m)
    {
        // raylib's matrix is laid out by rows like Matrix4x4 but means column vectors: the same transform is the transpose.
        if (loc >= 0) Rlgl.SetUniformMatrix(loc, Matrix4x4.Transpose(m));
    }
}
