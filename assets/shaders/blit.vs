#version 330
// The vertex stage of image passes: a rectangle covering the destination, texture coordinates 0..1 from its bottom left.
// It lies on the far plane, so that a pass drawn with the depth test on (the sky) covers only what nothing drew over.
in vec3 vertexPosition;
in vec2 vertexTexCoord;

out vec2 vUv;

void main()
{
    vUv = vertexTexCoord;
    gl_Position = vec4(vertexPosition.xy, 1.0, 1.0);
}
