#version 330
// The blur overlay: a Gaussian blur of the screen behind the image by _Radius (0 leaves it sharp, 10 is the full
// blur), in two passes: 0 across into a scratch image, 1 up and down onto the image's rectangle, tinted by _Color and
// the image's own colour. The reach grows with the screen's height so the look is the same at every window size.
in vec2 vUv;

uniform sampler2D _GrabTex;
uniform vec4 _GrabTex_TexelSize;
uniform vec4 _ScreenRect;
uniform vec4 _Color;
uniform vec4 _UiColor;
uniform float _Radius;
uniform int _Pass;

out vec4 finalColor;

const float MaxTaps = 16.0;

void main()
{
    vec2 uv = _ScreenRect.xy + vUv * _ScreenRect.zw;
    float sigma = max(_Radius, 0.0) * 0.8 * (_GrabTex_TexelSize.w / 720.0);
    vec2 dir = _Pass == 0 ? vec2(_GrabTex_TexelSize.x, 0.0) : vec2(0.0, _GrabTex_TexelSize.y);
    vec3 sum = texture(_GrabTex, uv).rgb;
    if (sigma > 0.05)
    {
        float reach = ceil(sigma * 2.5);
        // Past MaxTaps a side the taps spread out; bilinear sampling between texels keeps the result smooth.
        float stride = max(1.0, reach / MaxTaps);
        float total = 1.0;
        for (float x = stride; x <= reach + 0.001; x += stride)
        {
            float w = exp(-0.5 * x * x / (sigma * sigma));
            sum += (texture(_GrabTex, uv + dir * x).rgb + texture(_GrabTex, uv - dir * x).rgb) * w;
            total += 2.0 * w;
        }
        sum /= total;
    }
    if (_Pass == 0)
    {
        finalColor = vec4(sum, 1.0);
        return;
    }
    vec4 tint = _Color * _UiColor;
    finalColor = vec4(sum * tint.rgb, tint.a);
}
