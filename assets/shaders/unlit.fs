#version 330
// The colour and texture as they are, fogged with the scene.
in vec3 vWorldPos;
in vec3 vNormal;
in vec2 vUv;

uniform vec4 _Color;
uniform sampler2D _MainTex;

out vec4 finalColor;

#include "common.glsl"

void main()
{
    vec4 c = texture(_MainTex, vUv) * _Color;
    finalColor = vec4(applyFog(c.rgb, vWorldPos), c.a);
}
