#version 330
// A glowing beam, drawn additively: brightest where it faces the eye, fading to its silhouette, with a pulse
// running along it (texture v is the length).
in vec3 vWorldPos;
in vec3 vNormal;
in vec2 vUv;

uniform vec4 _Color;
uniform vec4 _EmissionColor;

out vec4 finalColor;

#include "common.glsl"

void main()
{
    vec3 toEye = normalize(_CameraPos - vWorldPos);
    float facing = abs(dot(normalize(vNormal), toEye));
    float core = facing * facing;
    float pulse = 0.8 + 0.2 * sin(vUv.y * 12.0 - _Time * 6.0);
    vec3 glow = (_Color.rgb * _Color.a + _EmissionColor.rgb) * core * pulse;
    // Added light fades with distance instead of turning into the fog colour.
    finalColor = vec4(glow * fogFactor(vWorldPos), 1.0);
}
