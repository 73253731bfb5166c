#version 330
// Lit like the opaque surfaces, see-through by _Color's alpha times _Alpha.
in vec3 vWorldPos;
in vec3 vNormal;
in vec2 vUv;
in vec3 vShade;
flat in vec3 vLight;

uniform vec4 _Color;
uniform vec4 _EmissionColor;
uniform float _Alpha;
uniform sampler2D _MainTex;

out vec4 finalColor;

#include "common.glsl"

void main()
{
    vec4 albedo = texture(_MainTex, vUv) * _Color;
    albedo.rgb *= vShade;
    vec3 color = lightSurface(albedo.rgb, vLight, _EmissionColor.rgb);
    finalColor = vec4(applyFog(color, vWorldPos), albedo.a * _Alpha);
}
