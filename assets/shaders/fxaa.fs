#version 330
// Fast approximate anti-aliasing as a pass of its own (fxaa.glsl). _Resolution is the rendered size (width, height,
// 1/width, 1/height); 0 falls back to the source's texel size. _Params as fxaa.glsl takes them.
in vec2 vUv;

uniform sampler2D _MainTex;
uniform vec4 _MainTex_TexelSize;
uniform vec4 _Resolution;
uniform vec4 _Params;

out vec4 finalColor;

#include "fxaa.glsl"

void main()
{
    vec2 texel = _Resolution.x > 0.0 ? _Resolution.zw : _MainTex_TexelSize.xy;
    vec4 centre = FxaaSource(_MainTex, vUv);
    finalColor = vec4(Fxaa(_MainTex, vUv, texel, _Params, centre.rgb), centre.a);
}
