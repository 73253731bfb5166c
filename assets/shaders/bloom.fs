#version 330
// Bloom, four passes: 0 keeps what is brighter than _Threshold (softened by _SoftKnee) while halving the size,
// 1 halves again with a box filter, 2 widens with a tent filter (_SampleScale texels) and is added onto the larger
// level it is drawn into, 3 adds _BloomTex times _Intensity to the source image.
in vec2 vUv;

uniform sampler2D _MainTex;
uniform sampler2D _BloomTex;
uniform vec4 _MainTex_TexelSize;
uniform float _Threshold;
uniform float _SoftKnee;
uniform float _Intensity;
uniform float _SampleScale;
uniform int _Pass;

out vec4 finalColor;

vec3 Box(vec2 uv)
{
    vec2 d = _MainTex_TexelSize.xy;
    return 0.25 * (texture(_MainTex, uv + vec2(-d.x, -d.y)).rgb + texture(_MainTex, uv + vec2(d.x, -d.y)).rgb
        + texture(_MainTex, uv + vec2(-d.x, d.y)).rgb + texture(_MainTex, uv + vec2(d.x, d.y)).rgb);
}

vec3 Tent(vec2 uv)
{
    vec2 d = _MainTex_TexelSize.xy * max(_SampleScale, 0.0);
    vec3 s = texture(_MainTex, uv).rgb * 4.0;
    s += (texture(_MainTex, uv + vec2(-d.x, 0.0)).rgb + texture(_MainTex, uv + vec2(d.x, 0.0)).rgb
        + texture(_MainTex, uv + vec2(0.0, -d.y)).rgb + texture(_MainTex, uv + vec2(0.0, d.y)).rgb) * 2.0;
    s += texture(_MainTex, uv - d).rgb + texture(_MainTex, uv + d).rgb
        + texture(_MainTex, uv + vec2(-d.x, d.y)).rgb + texture(_MainTex, uv + vec2(d.x, -d.y)).rgb;
    return s / 16.0;
}

vec3 Bright(vec3 c)
{
    float brightness = max(c.r, max(c.g, c.b));
    float knee = max(_Threshold * clamp(_SoftKnee, 0.0, 1.0), 1e-5);
    float soft = clamp(brightness - _Threshold + knee, 0.0, 2.0 * knee);
    soft = soft * soft / (4.0 * knee);
    float keep = max(soft, brightness - _Threshold) / max(brightness, 1e-5);
    return c * keep;
}

void main()
{
    if (_Pass == 0) finalColor = vec4(Bright(Box(vUv)), 1.0);
    else if (_Pass == 1) finalColor = vec4(Box(vUv), 1.0);
    else if (_Pass == 2) finalColor = vec4(Tent(vUv), 1.0);
    else
    {
        vec4 source = texture(_MainTex, vUv);
        finalColor = vec4(source.rgb + texture(_BloomTex, vUv).rgb * max(_Intensity, 0.0), source.a);
    }
}
