#version 330
// Colour grading: an optional masked blur and sharpening, then the colour filter (exposure already in it), a hue
// rotation about the grey axis, contrast, brightness and saturation (together one affine map, _GradeR/G/B), and an
// optional vignette (_VignetteScale: one over the width of its soft edge). BLUR, SHARPEN and
// VIGNETTE are keywords: a stage switched off is not compiled in. FXAA and BLOOM draw the camera's anti-aliasing
// first (fxaa.glsl, with _Resolution and _Params as the "fxaa" pass has them) and add its glow (_BloomTex times
// _BloomIntensity) before the colour work, so that the picture crosses the screen in one pass. WHOLE_TEXELS: drawn at
// the source's size, so the pixel's own texel is read whole (a filtered read costs four on a software renderer).
in vec2 vUv;

uniform sampler2D _MainTex;
uniform sampler2D _MaskTex;
uniform sampler2D _BloomTex;
uniform vec4 _Resolution;
uniform vec4 _Params;
uniform float _BloomIntensity;
uniform vec4 _MainTex_TexelSize;
uniform vec4 _Color;
uniform float _CentralFactor;
uniform float _SideFactor;
uniform float _Blur;
uniform vec4 _VignetteColor;
uniform float _VignetteAmount;
uniform float _VignetteSoftness;
uniform float _VignetteScale;
uniform vec4 _GradeR;
uniform vec4 _GradeG;
uniform vec4 _GradeB;

out vec4 finalColor;

#ifdef FXAA
#include "fxaa.glsl"
#endif

void main()
{
#if defined(WHOLE_TEXELS)
    vec4 src = texelFetch(_MainTex, ivec2(gl_FragCoord.xy), 0);
#elif defined(FXAA)
    vec4 src = FxaaSource(_MainTex, vUv);
#else
    vec4 src = texture(_MainTex, vUv);
#endif
    vec3 c = src.rgb;
    vec2 t = _MainTex_TexelSize.xy;

#ifdef FXAA
    c = Fxaa(_MainTex, vUv, _Resolution.x > 0.0 ? _Resolution.zw : t, _Params, c);
#endif

#if defined(BLUR) || defined(SHARPEN)
    vec3 side = texture(_MainTex, vUv + vec2(t.x, 0.0)).rgb + texture(_MainTex, vUv - vec2(t.x, 0.0)).rgb
              + texture(_MainTex, vUv + vec2(0.0, t.y)).rgb + texture(_MainTex, vUv - vec2(0.0, t.y)).rgb;
#endif
#ifdef SHARPEN
    // Five taps whose centre weight is one plus the four side weights: flat areas stay as they are.
    c = c * _CentralFactor - side * _SideFactor;
#endif
#ifdef BLUR
    vec2 r = t * max(_Blur, 0.0) * 2.0;
    vec3 wide = texture(_MainTex, vUv + vec2(r.x, r.y)).rgb + texture(_MainTex, vUv + vec2(-r.x, r.y)).rgb
              + texture(_MainTex, vUv + vec2(r.x, -r.y)).rgb + texture(_MainTex, vUv + vec2(-r.x, -r.y)).rgb;
    vec3 blurred = (src.rgb * 2.0 + side + wide) / 10.0;
    float mask = texture(_MaskTex, vUv).r;
    c = mix(c, blurred, clamp(_Blur, 0.0, 1.0) * mask);
#endif
#ifdef BLOOM
    c += texture(_BloomTex, vUv).rgb * max(_BloomIntensity, 0.0);
#endif

    // The filter, hue, contrast, brightness and saturation as one affine map (rows: red, green, blue, offset).
    c = vec3(dot(_GradeR.rgb, c), dot(_GradeG.rgb, c), dot(_GradeB.rgb, c)) + vec3(_GradeR.a, _GradeG.a, _GradeB.a);

#ifdef VIGNETTE
    // 0 at the centre, 1 in the corners; the vignette starts at _VignetteSoftness and is full at _VignetteAmount.
    float d = length(vUv - 0.5) * 1.41421356;
    float edge = clamp((d - _VignetteSoftness) * _VignetteScale, 0.0, 1.0);
    edge = edge * edge * (3.0 - 2.0 * edge);
    c = mix(c, _VignetteColor.rgb, edge * _VignetteColor.a);
#endif

    finalColor = vec4(clamp(c, 0.0, 1.0), src.a * _Color.a);
}
