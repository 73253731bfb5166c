#version 330
// A soft patch of mist: _Color at _Alpha, fading out towards the edge of the mesh's texture square.
in vec3 vWorldPos;
in vec3 vNormal;
in vec2 vUv;

uniform vec4 _Color;
uniform float _Alpha;

out vec4 finalColor;

#include "common.glsl"

void main()
{
    float r = length(vUv - vec2(0.5)) * 2.0;
    float edge = 1.0 - smoothstep(0.35, 1.0, r);
    float drift = 0.9 + 0.1 * sin(_Time * 0.7 + vWorldPos.x * 0.8 + vWorldPos.z * 0.6);
    float a = clamp(_Color.a * _Alpha * edge * drift, 0.0, 1.0);
    finalColor = vec4(applyFog(_Color.rgb, vWorldPos), a);
}
