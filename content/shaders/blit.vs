#version 330
layout(location = 0) in vec2 vertexPosition;
layout(location = 1) in vec2 vertexTexCoord;

out vec2 v_uv;

void main()
{
    v_uv = vertexTexCoord;
    gl_Position = vec4(vertexPosition, 0.0, 1.0);
}
