#version 330
// Matrices arrive in row-vector order, so points multiply from the left.
layout(location = 0) in vec3 vertexPosition;
layout(location = 1) in vec3 vertexNormal;
layout(location = 2) in vec2 vertexTexCoord;
layout(location = 3) in vec4 vertexColor;

uniform mat4 u_model;
uniform mat4 u_normalMatrix;
uniform mat4 u_viewProjection;

out vec3 v_world;
out vec3 v_normal;
out vec2 v_uv;
out vec4 v_color;

void main()
{
    vec4 world = vec4(vertexPosition, 1.0) * u_model;
    v_world = world.xyz;
    v_normal = (vec4(vertexNormal, 0.0) * u_normalMatrix).xyz;
    v_uv = vertexTexCoord;
    v_color = vertexColor;
    gl_Position = world * u_viewProjection;
}
