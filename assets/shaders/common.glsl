// Scene lighting and fog shared by the surface shaders (pulled in with #include).
uniform vec3 _CameraPos;
uniform vec3 _SunDirection;    // the direction the sunlight travels
uniform vec3 _SunColor;        // colour times intensity
uniform vec3 _AmbientSky;
uniform vec3 _AmbientEquator;
uniform vec3 _AmbientGround;
uniform vec4 _FogColor;        // the camera's background colour
uniform vec4 _FogParams;       // mode (0 off, 1 linear, 2 exponential, 3 exponential squared), start, end, density
uniform float _Time;

vec3 hemisphere(vec3 n)
{
    float h = clamp(n.y, -1.0, 1.0);
    return h >= 0.0 ? mix(_AmbientEquator, _AmbientSky, h) : mix(_AmbientEquator, _AmbientGround, -h);
}

// Bright sunlit faces roll off softly towards white instead of clipping flat: 1 - exp(-x) above the knee, by a
// rational fit that stays within a fifth of a level of it and costs no exp.
vec3 shoulder(vec3 c)
{
    const float knee = 0.8;
    vec3 x = clamp((c - vec3(knee)) / (1.0 - knee), 0.0, 1e4);
    vec3 num = x * (1.0 + x * (0.2053 + x * 0.1267));
    vec3 den = 1.0 + x * (0.7597 + x * (0.2223 + x * 0.1267));
    return min(c, vec3(knee)) + (1.0 - knee) * (num / den);
}

// The light falling on a face of normal n: sky and ground ambient plus the sun. Constant over a flat face, so the
// vertex stage works it out once a face.
vec3 faceLight(vec3 n)
{
    float sun = max(dot(n, -_SunDirection), 0.0);
    // Faces turned from the sun take a little of the open sky's cool light, so shadow sides read blue-violet
    // rather than a darker brown of their own colour.
    vec3 shade = (1.0 - sun) * vec3(0.05, 0.06, 0.13);
    return hemisphere(n) + shade + _SunColor * sun;
}

// The lit colour of a surface plus its own light, before fog.
vec3 lightSurface(vec3 albedo, vec3 light, vec3 emission)
{
    return shoulder(albedo * light + emission);
}

// How much of the surface colour survives the fog (1 near, 0 lost in the background).
// Selects rather than branches: a software renderer runs every side of a branch, so one exp serves both curves.
float fogFactor(vec3 worldPos)
{
    int mode = int(_FogParams.x + 0.5);
    float d = distance(worldPos, _CameraPos);
    float linear = clamp((_FogParams.z - d) / max(_FogParams.z - _FogParams.y, 1e-4), 0.0, 1.0);
    float k = _FogParams.w * d;
    float curve = exp(-(mode == 3 ? k * k : k));
    return mode == 0 ? 1.0 : (mode == 1 ? linear : curve);
}

vec3 applyFog(vec3 color, vec3 worldPos)
{
    return mix(_FogColor.rgb, color, fogFactor(worldPos));
}
