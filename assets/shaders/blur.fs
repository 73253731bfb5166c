#version 330
// The blur overlay: the picture behind, softened over "_Radius" pixels (0 none, 10 full) and multiplied by "_Color".
in vec2 vUv;

uniform sampler2D _MainTex;
uniform vec4 _MainTex_TexelSize;
uniform float _Radius;
uniform vec4 _Color;

out vec4 finalColor;

void main()
{
    vec4 sum = vec4(0.0);
    float weight = 0.0;
    // A 9 x 9 grid of taps spread over the radius, weighted as a gaussian: enough to melt edges at 10 pixels.
    float step = max(_Radius, 0.0) / 4.0;
    for (int y = -4; y <= 4; y++)
    {
        for (int x = -4; x <= 4; x++)
        {
            float w = exp(-float(x * x + y * y) / 8.0);
            sum += texture(_MainTex, vUv + vec2(float(x), float(y)) * step * _MainTex_TexelSize.xy) * w;
            weight += w;
        }
    }
    vec4 c = sum / weight;
    finalColor = vec4(c.rgb * _Color.rgb, 1.0) * vec4(1.0, 1.0, 1.0, _Color.a);
}
