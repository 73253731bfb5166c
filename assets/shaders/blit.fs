#version 330
// A plain copy of the source image.
in vec2 vUv;

uniform sampler2D _MainTex;

out vec4 finalColor;

void main()
{
    finalColor = texture(_MainTex, vUv);
}
