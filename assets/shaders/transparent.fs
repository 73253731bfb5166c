#version 330
// Lit like the opaque surfaces, see-through by _Color's alpha times _Alpha.
in vec3 vWorldPos;
in vec3 vNormal;
in vec2 vUv;

uniform vec4 _Color;
uniform vec4 _EmissionColor;
uniform float _Alpha;
uniform sampler2D _MainTex;

out vec4 finalColor;

#include "common.glsl"

void main()
{
    vec4 albedo = texture(_MainTex, vUv) * _Color;
    vec3 n = flatNormal(vWorldPos, vNormal);
    vec3 color = lightSurface(albedo.rgb, n, _EmissionColor.rgb);
    finalColor = vec4(applyFog(color, vWorldPos), albedo.a * _Alpha);
}
