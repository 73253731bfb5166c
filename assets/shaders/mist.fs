#version 330
// Up to four soft patches of mist in one draw, over the sea. Each patch is what fog.fs draws for one mesh, the sea
// what lit.fs draws for its plane, and they are laid over each other (sea first, then the patches in slot order,
// farthest first) as blending them one by one would, so that the screen is blended once.
in vec3 vWorldPos;
in vec3 vNormal;
in vec2 vUv;
flat in vec3 vLight;

uniform vec4 _MistShape0;   // centre x, centre z, 1 / radius x, 1 / radius z
uniform vec4 _MistShape1;
uniform vec4 _MistShape2;
uniform vec4 _MistShape3;
uniform vec4 _MistColor0;   // colour, strength (fog.fs's _Color.a * _Alpha); 0 leaves the slot out
uniform vec4 _MistColor1;
uniform vec4 _MistColor2;
uniform vec4 _MistColor3;
uniform vec4 _SeaShape;     // centre x, centre z, 1 / half size x, 1 / half size z
uniform vec4 _SeaColor;     // the sea's colour and alpha; alpha 0 leaves it out

out vec4 finalColor;

#include "common.glsl"

float patchAlpha(vec4 shape, float strength, vec2 xz, float drift)
{
    float r = length((xz - shape.xy) * shape.zw);
    float edge = 1.0 - smoothstep(0.35, 1.0, r);
    return clamp(strength * edge * drift, 0.0, 1.0);
}

// The sea: small moving waves as a normal of the pixel's own (two swells across each other), the deeper colour
// looking down and the sky's at a glancing view, lighter crests, and a glint where the waves turn the sun to the eye.
// Kept to two waves, one normalize and no pow: every sea pixel runs it on a software renderer.
vec3 seaSurface(vec2 xz)
{
    const vec2 w1 = vec2(0.69, 0.33), w2 = vec2(-0.39, 0.87);
    float p1 = dot(xz, w1) + _Time * 0.9, p2 = dot(xz, w2) + _Time * 1.2;
    float c1 = cos(p1), c2 = cos(p2);
    vec2 slope = w1 * (c1 * 0.16) + w2 * (c2 * 0.13);
    vec3 n = vec3(-slope.x, 1.0, -slope.y);
    float crest = sin(p1) * 0.55 + sin(p2) * 0.45;
    vec3 toEye = normalize(_CameraPos - vWorldPos);
    float facing = clamp(dot(n, toEye), 0.0, 1.0);
    float glance = (1.0 - facing) * (1.0 - facing);
    vec3 deep = _SeaColor.rgb * vec3(0.62, 0.72, 0.8);
    vec3 base = mix(deep, mix(_SeaColor.rgb, _FogColor.rgb, 0.55), glance) * (1.0 + 0.06 * crest);
    vec3 lit = lightSurface(base, vLight, vec3(0.0));
    // The sun seen in the waves: the eye's ray turned by the wave, against the way to the sun, to the 64th power.
    float g = clamp(dot(reflect(-toEye, n), -_SunDirection), 0.0, 1.0);
    g *= g; g *= g; g *= g; g *= g; g *= g; g *= g;
    return lit + _SunColor * (g * 0.8);
}

// Blends one patch over what the earlier ones made: rgb premultiplied by coverage, a what is still seen through.
void over(inout vec3 sum, inout float keep, vec4 color, float a)
{
    sum = sum * (1.0 - a) + color.rgb * a;
    keep *= 1.0 - a;
}

void main()
{
    vec2 xz = vWorldPos.xz;
    float drift = 0.9 + 0.1 * sin(_Time * 0.7 + xz.x * 0.8 + xz.y * 0.6);
    vec3 sum = vec3(0.0);
    float keep = 1.0;
    vec2 inSea = abs(xz - _SeaShape.xy) * _SeaShape.zw;
    float sea = _SeaColor.a * step(max(inSea.x, inSea.y), 1.0);
    over(sum, keep, vec4(seaSurface(xz), 1.0), sea);
    over(sum, keep, _MistColor0, patchAlpha(_MistShape0, _MistColor0.a, xz, drift));
    over(sum, keep, _MistColor1, patchAlpha(_MistShape1, _MistColor1.a, xz, drift));
    over(sum, keep, _MistColor2, patchAlpha(_MistShape2, _MistColor2.a, xz, drift));
    over(sum, keep, _MistColor3, patchAlpha(_MistShape3, _MistColor3.a, xz, drift));
    float cover = 1.0 - keep;
    // No discard where nothing covers: it would keep the depth test from rejecting hidden pixels before shading.
    // Fog is linear in the colour, so fogging the composite once equals fogging each patch.
    finalColor = vec4(applyFog(cover > 0.0 ? sum / cover : vec3(0.0), vWorldPos), cover);
}
