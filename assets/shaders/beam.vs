#version 330
// The beam's own vertex stage. Meshes arrive with one normal per face, but the beam's fade wants the round normal
// of its octagonal prism: across its sides that is the position's distance from the axis (z), interpolated exactly
// as the welded normals were; its two caps keep their face normal along z.
in vec3 vertexPosition;
in vec2 vertexTexCoord;
in vec3 vertexNormal;

uniform mat4 mvp;
uniform mat4 matModel;
uniform mat4 matNormal;

out vec3 vWorldPos;
out vec3 vNormal;
out vec2 vUv;

void main()
{
    vec3 n = abs(vertexNormal.z) > 0.5 ? vertexNormal : vec3(vertexPosition.xy, 0.0);
    vWorldPos = (matModel * vec4(vertexPosition, 1.0)).xyz;
    vNormal = mat3(matNormal) * n;
    vUv = vertexTexCoord;
    gl_Position = mvp * vec4(vertexPosition, 1.0);
}
