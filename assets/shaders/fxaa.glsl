// Fast approximate anti-aliasing of one pixel, shared by the "fxaa" pass and the grading that can draw it: finds an
// edge by the contrast of brightness around the pixel and blends along it. texel is one rendered pixel in UV;
// params: x how much sub-pixel aliasing is removed (0..1), y the smallest contrast relative to the brightest
// neighbour that counts as an edge, z the smallest absolute contrast (keeps dark areas untouched).
// Written for a software renderer, which runs both sides of every branch: the neighbours are whole texels
// (texelFetch; a filtered read costs four), the edge's direction comes from the four sides alone, the blend along it is
// made of those same four, and a pixel that is no edge keeps its colour by a select rather than an early return.

float FxaaLuma(vec3 c)
{
    return dot(c, vec3(0.299, 0.587, 0.114));
}

vec3 FxaaTexel(sampler2D tex, ivec2 p, ivec2 last)
{
    return texelFetch(tex, clamp(p, ivec2(0), last), 0).rgb;
}

// The source at uv: a whole texel when uv is a texel's centre (a pass drawn at its source's size), else filtered.
vec4 FxaaSource(sampler2D tex, vec2 uv)
{
    vec2 px = uv * vec2(textureSize(tex, 0));
    vec2 off = abs(fract(px) - 0.5);
    if (off.x < 1e-3 && off.y < 1e-3) return texelFetch(tex, ivec2(px), 0);
    return texture(tex, uv);
}

vec3 Fxaa(sampler2D tex, vec2 uv, vec2 texel, vec4 params, vec3 centre)
{
    ivec2 last = textureSize(tex, 0) - 1;
    ivec2 p = ivec2(uv * vec2(last + 1));
    vec3 n = FxaaTexel(tex, p + ivec2(0, 1), last);
    vec3 s = FxaaTexel(tex, p - ivec2(0, 1), last);
    vec3 e = FxaaTexel(tex, p + ivec2(1, 0), last);
    vec3 w = FxaaTexel(tex, p - ivec2(1, 0), last);
    float lM = FxaaLuma(centre), lN = FxaaLuma(n), lS = FxaaLuma(s), lE = FxaaLuma(e), lW = FxaaLuma(w);

    float lMin = min(lM, min(min(lN, lS), min(lE, lW)));
    float lMax = max(lM, max(max(lN, lS), max(lE, lW)));
    float range = lMax - lMin;
    float isEdge = step(max(params.z, lMax * params.y), range);

    // Perpendicular to the brightness gradient: the direction the edge runs in.
    const float SpanMax = 8.0;
    const float ReduceMin = 1.0 / 128.0;
    const float ReduceMul = 1.0 / 8.0;
    float sides = lN + lS + lE + lW;
    vec2 dir = vec2(-(lN - lS), lE - lW);
    float reduce = max(sides * 0.25 * ReduceMul, ReduceMin);
    float scale = 1.0 / (min(abs(dir.x), abs(dir.y)) + reduce);
    // FXAA's two filtered reads a sixth of the span either side along the edge, made of the four sides already read:
    // a filtered read that far out is the centre moved towards the side texels by the span's share on each axis (the
    // diagonal's small share left at the centre), and the pair's mean keeps only the two sides' sum per axis.
    vec2 a = min(abs(clamp(dir * scale, vec2(-SpanMax), vec2(SpanMax))) * (1.0 / 6.0), vec2(1.0));
    vec3 edge = centre + 0.5 * (a.x * (e + w - 2.0 * centre) + a.y * (n + s - 2.0 * centre));

    // A lone pixel unlike its neighbours (sub-pixel aliasing) is pulled towards their average.
    float lone = clamp(abs(sides * 0.25 - lM) / max(range, 1e-4), 0.0, 1.0);
    float blend = lone * lone * clamp(params.x, 0.0, 1.0);
    return mix(centre, mix(edge, (n + s + e + w) * 0.25, blend * 0.5), isEdge);
}
