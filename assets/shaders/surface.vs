#version 330
// The vertex stage of every scene surface: world position, normal and texture coordinates for the fragment stage,
// and the light of the vertex's face. Meshes arrive unwelded with each face's normal on its three vertices, so the
// light is the same at all three and is passed flat.
in vec3 vertexPosition;
in vec2 vertexTexCoord;
in vec3 vertexNormal;
in vec4 vertexColor;            // the mesh's shade: a byte of 170 is 1 (contact shading, rock bands)

uniform mat4 mvp;
uniform mat4 matModel;
uniform mat4 matNormal;

out vec3 vWorldPos;
out vec3 vNormal;
out vec2 vUv;
out vec3 vShade;
flat out vec3 vLight;

#include "common.glsl"

void main()
{
    vWorldPos = (matModel * vec4(vertexPosition, 1.0)).xyz;
    vNormal = mat3(matNormal) * vertexNormal;
    vUv = vertexTexCoord;
    vShade = vertexColor.rgb * (255.0 / 170.0);
    vec3 n = vNormal;
    float len = length(n);
    vLight = faceLight(len > 1e-12 ? n / len : vec3(0.0, 1.0, 0.0));
    gl_Position = mvp * vec4(vertexPosition, 1.0);
}
