#version 330
// A soft blob shadow on the ground under an object: darkest in the middle, gone at the edge.
in vec3 vWorldPos;
in vec3 vNormal;
in vec2 vUv;

uniform vec4 _Color;   // rgb the shadow colour, a its strength
uniform float _Alpha;  // fades the shadow as the object rises

out vec4 finalColor;

#include "common.glsl"

void main()
{
    float r = length(vUv - vec2(0.5)) * 2.0;
    float a = _Color.a * _Alpha * (1.0 - smoothstep(0.2, 1.0, r));
    finalColor = vec4(_Color.rgb, a * fogFactor(vWorldPos));
}
