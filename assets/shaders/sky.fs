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
    // A glow round the sun, where the scene's sunlight comes from: a wide warm haze and a brighter core.
    float toSun = max(dot(dir, -_SunDirection), 0.0);
    vec3 sun = _SunColor / max(max(_SunColor.r, max(_SunColor.g, _SunColor.b)), 1e-3);
    c += sun * (0.22 * pow(toSun, 8.0) + 0.35 * pow(toSun, 90.0));
    // Stars on a dark sky (the dusk islands): fixed points on cells of the view direction (seen from below the zenith), fading in as the zenith
    // darkens and towards the horizon.
    float dark = clamp(1.0 - dot(_SkyZenith.rgb, vec3(0.3, 0.5, 0.2)) * 3.0, 0.0, 1.0);
    vec2 cell = floor(dir.xz / (dir.y + 1.0) * 70.0);
    float h = fract(sin(dot(cell, vec2(12.9898, 78.233))) * 43758.5453);
    float star = step(0.985, h) * smoothstep(0.08, 0.4, dir.y) * dark;
    c += vec3(star * 0.55 * (0.6 + 0.4 * sin(_Time * 1.3 + h * 40.0)));
    finalColor = vec4(c, 1.0);
}
