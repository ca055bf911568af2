#version 330
in vec3 v_world;
in vec3 v_normal;
in vec2 v_uv;
in vec4 v_color;

uniform vec4 _Color;
uniform sampler2D _MainTex;
uniform vec4 _MainTex_ST;

out vec4 fragColor;

void main()
{
    vec2 t = v_uv * _MainTex_ST.xy + _MainTex_ST.zw;
    fragColor = texture(_MainTex, vec2(t.x, 1.0 - t.y)) * _Color * v_color;
}
