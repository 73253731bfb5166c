#version 330
// Flat-shaded surfaces: hemisphere ambient, one sun, emission, distance fog into the background colour.
in vec3 vWorldPos;
in vec3 vNormal;
in vec2 vUv;
in vec3 vShade;
flat in vec3 vLight;

uniform vec4 _Color;
uniform vec4 _EmissionColor;
uniform sampler2D _MainTex;

out vec4 finalColor;

#include "common.glsl"
#include "seethrough.glsl"

void main()
{
    seeThrough();
    vec4 albedo = texture(_MainTex, vUv) * _Color;
    albedo.rgb *= vShade;
    vec3 color = lightSurface(albedo.rgb, vLight, _EmissionColor.rgb);
    // Alpha matters only to materials that blend (water).
    finalColor = vec4(applyFog(color, vWorldPos), albedo.a);
}
