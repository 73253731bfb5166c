#version 330
// Bloom, four passes: 0 keeps what is brighter than _Threshold (softened by _SoftKnee) while making the image smaller,
// 1 makes it smaller again with a box filter (reads _SampleScale texels out), 2 widens with a tent filter (half
// _SampleScale texels) and is added, times _Weight, onto the larger level it is drawn into, 3 adds _BloomTex times
// _Intensity to the source image.
// Every pass is the same four filtered reads, only their spread differs: a software renderer runs every branch of a
// shader, so a pass that picked its own filter would pay for all of them. Four reads half a texel out on the diagonals
// are the 3 x 3 tent; one texel out, the 4 x 4 box that halves the size; none, the source itself.
in vec2 vUv;

uniform sampler2D _MainTex;
uniform sampler2D _BloomTex;
uniform vec4 _MainTex_TexelSize;
uniform float _Threshold;
uniform float _SoftKnee;
uniform float _Intensity;
uniform float _SampleScale;
uniform float _Weight;
uniform int _Pass;

out vec4 finalColor;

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
    float spread = (_Pass == 2 ? 0.5 : (_Pass == 3 ? 0.0 : 1.0)) * max(_SampleScale, 0.0);
    vec2 d = _MainTex_TexelSize.xy * spread;
    vec4 sum = 0.25 * (texture(_MainTex, vUv - d) + texture(_MainTex, vUv + d)
        + texture(_MainTex, vUv + vec2(-d.x, d.y)) + texture(_MainTex, vUv + vec2(d.x, -d.y)));
    if (_Pass == 3) finalColor = vec4(sum.rgb + texture(_BloomTex, vUv).rgb * max(_Intensity, 0.0), sum.a);
    else finalColor = vec4((_Pass == 0 ? Bright(sum.rgb) : sum.rgb) * (_Pass == 2 ? max(_Weight, 0.0) : 1.0), 1.0);
}
