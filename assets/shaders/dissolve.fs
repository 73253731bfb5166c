#version 330
// Lit like "lit", eaten away by a noise threshold: _DissolveAmount 0 is whole, 1 is gone, with a glowing edge.
in vec3 vWorldPos;
in vec3 vNormal;
in vec2 vUv;
flat in vec3 vLight;

uniform vec4 _Color;
uniform vec4 _EmissionColor;
uniform sampler2D _MainTex;
uniform float _DissolveAmount;
uniform vec4 _EdgeColor;
uniform float _EdgeWidth;

out vec4 finalColor;

#include "common.glsl"

float hash(vec3 p)
{
    p = fract(p * 0.3183099 + 0.1);
    p *= 17.0;
    return fract(p.x * p.y * p.z * (p.x + p.y + p.z));
}

float noise(vec3 x)
{
    vec3 i = floor(x);
    vec3 f = fract(x);
    f = f * f * (3.0 - 2.0 * f);
    return mix(mix(mix(hash(i + vec3(0, 0, 0)), hash(i + vec3(1, 0, 0)), f.x),
                   mix(hash(i + vec3(0, 1, 0)), hash(i + vec3(1, 1, 0)), f.x), f.y),
               mix(mix(hash(i + vec3(0, 0, 1)), hash(i + vec3(1, 0, 1)), f.x),
                   mix(hash(i + vec3(0, 1, 1)), hash(i + vec3(1, 1, 1)), f.x), f.y), f.z);
}

void main()
{
    float n = 0.65 * noise(vWorldPos * 3.0) + 0.35 * noise(vWorldPos * 9.0);
    // Scaled so that 0 keeps every fragment and 1 removes every one.
    float threshold = _DissolveAmount * (1.0 + _EdgeWidth);
    if (n < threshold - _EdgeWidth || _DissolveAmount >= 1.0) discard;
    vec4 albedo = texture(_MainTex, vUv) * _Color;
    vec3 color = lightSurface(albedo.rgb, vLight, _EmissionColor.rgb);
    if (_DissolveAmount > 0.0 && n < threshold) color = shoulder(_EdgeColor.rgb * 1.6);
    finalColor = vec4(applyFog(color, vWorldPos), 1.0);
}
