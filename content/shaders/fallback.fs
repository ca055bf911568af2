#version 330
// Drawn when a material's own program did not compile: plain, lit from above, never missing.
in vec3 v_world;
in vec3 v_normal;
in vec2 v_uv;
in vec4 v_color;

uniform vec4 _Color;

out vec4 fragColor;

void main()
{
    float lambert = 0.45 + 0.55 * max(dot(normalize(v_normal), normalize(vec3(0.3, 1.0, -0.4))), 0.0);
    fragColor = vec4(vec3(0.7) * _Color.rgb * lambert, 1.0);
}
