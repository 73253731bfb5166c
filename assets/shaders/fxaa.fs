#version 330
// Fast approximate anti-aliasing: finds edges by the contrast of brightness around each pixel and blends along them.
// _Resolution is the rendered size (width, height, 1/width, 1/height); 0 falls back to the source's texel size.
// _Params: x how much sub-pixel aliasing is removed (0..1), y the smallest contrast relative to the brightest
// neighbour that counts as an edge, z the smallest absolute contrast (keeps dark areas untouched).
in vec2 vUv;

uniform sampler2D _MainTex;
uniform vec4 _MainTex_TexelSize;
uniform vec4 _Resolution;
uniform vec4 _Params;

out vec4 finalColor;

const float SpanMax = 8.0;
const float ReduceMin = 1.0 / 128.0;
const float ReduceMul = 1.0 / 8.0;

float Luma(vec3 c)
{
    return dot(c, vec3(0.299, 0.587, 0.114));
}

vec3 At(vec2 uv)
{
    return texture(_MainTex, uv).rgb;
}

void main()
{
    vec2 texel = _Resolution.x > 0.0 ? _Resolution.zw : _MainTex_TexelSize.xy;
    vec4 centre = texture(_MainTex, vUv);

    float lM = Luma(centre.rgb);
    float lN = Luma(At(vUv + vec2(0.0, texel.y)));
    float lS = Luma(At(vUv - vec2(0.0, texel.y)));
    float lE = Luma(At(vUv + vec2(texel.x, 0.0)));
    float lW = Luma(At(vUv - vec2(texel.x, 0.0)));
    float lNE = Luma(At(vUv + texel));
    float lSW = Luma(At(vUv - texel));
    float lNW = Luma(At(vUv + vec2(-texel.x, texel.y)));
    float lSE = Luma(At(vUv + vec2(texel.x, -texel.y)));

    float lMin = min(lM, min(min(lN, lS), min(lE, lW)));
    float lMax = max(lM, max(max(lN, lS), max(lE, lW)));
    float range = lMax - lMin;
    if (range < max(_Params.z, lMax * _Params.y))
    {
        finalColor = centre;
        return;
    }

    // Perpendicular to the brightness gradient: the direction the edge runs in.
    vec2 dir = vec2(-((lNW + lNE) - (lSW + lSE)), (lNW + lSW) - (lNE + lSE));
    float reduce = max((lNW + lNE + lSW + lSE) * 0.25 * ReduceMul, ReduceMin);
    float scale = 1.0 / (min(abs(dir.x), abs(dir.y)) + reduce);
    dir = clamp(dir * scale, vec2(-SpanMax), vec2(SpanMax)) * texel;

    vec3 inner = 0.5 * (At(vUv + dir * (1.0 / 3.0 - 0.5)) + At(vUv + dir * (2.0 / 3.0 - 0.5)));
    vec3 outer = inner * 0.5 + 0.25 * (At(vUv - dir * 0.5) + At(vUv + dir * 0.5));
    float lOuter = Luma(outer);
    vec3 edge = (lOuter < lMin || lOuter > lMax) ? inner : outer;

    // A lone pixel unlike its neighbours (sub-pixel aliasing) is pulled towards their average.
    float average = (2.0 * (lN + lS + lE + lW) + lNE + lNW + lSE + lSW) / 12.0;
    float lone = clamp(abs(average - lM) / range, 0.0, 1.0);
    float blend = lone * lone * clamp(_Params.x, 0.0, 1.0);
    vec3 neighbours = (At(vUv + vec2(0.0, texel.y)) + At(vUv - vec2(0.0, texel.y)) + At(vUv + vec2(texel.x, 0.0))
        + At(vUv - vec2(texel.x, 0.0))) * 0.25;
    finalColor = vec4(mix(edge, neighbours, blend * 0.5), centre.a);
}
