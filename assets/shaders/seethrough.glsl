// Seeing through what stands in front of a character: the renderer's share of pixels left out, in a 4 x 4 ordered
// pattern on the screen, so the surface keeps its colour and depth and the character shows between its dots.
uniform float _SeeThrough;

void seeThrough()
{
    if (_SeeThrough <= 0.0) return;
    ivec2 p = ivec2(gl_FragCoord.xy) & 3;
    // The 4 x 4 Bayer matrix, thresholds in sixteenths.
    int bayer[16] = int[16](0, 8, 2, 10, 12, 4, 14, 6, 3, 11, 1, 9, 15, 7, 13, 5);
    if (float(bayer[p.y * 4 + p.x]) + 0.5 < _SeeThrough * 16.0) discard;
}
