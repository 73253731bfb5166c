#version 330
// The vertex stage of image passes: a rectangle covering the destination, texture coordinates 0..1 from its bottom left.
in vec3 vertexPosition;
in vec2 vertexTexCoord;

out vec2 vUv;

void main()
{
    vUv = vertexTexCoord;
    gl_Position = vec4(vertexPosition.xy, 0.0, 1.0);
}
