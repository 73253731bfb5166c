#version 330
// The sky behind the scene: the camera's background colour at the horizon (where the distance fog ends), a soft glow
// just above it, deepening to _SkyZenith overhead. _InvViewProj turns the pixel back into a view direction.
in vec2 vUv;

uniform mat4 _InvViewProj;
uniform vec4 _SkyZenith;
uniform vec4 _SkyParams;       // height where the zenith colour is reached, horizon glow

out vec4 finalColor;

#include "common.glsl"

void main()
{
    vec4 far = _InvViewProj * vec4(vUv * 2.0 - 1.0, 1.0, 1.0);
    vec3 dir = normalize(far.xyz / far.w - _CameraPos);
    float up = clamp(dir.y / max(_SkyParams.x, 1e-3), 0.0, 1.0);
    vec3 horizon = _FogColor.rgb;
    vec3 glow = horizon + (vec3(1.0) - horizon) * _SkyParams.y;
    float g = exp(-up * 9.0);
    vec3 c = mix(horizon, _SkyZenith.rgb, smoothstep(0.0, 1.0, up));
    c = mix(c, glow, g * (1.0 - exp(-max(dir.y, 0.0) * 60.0)));
    finalColor = vec4(c, 1.0);
}
