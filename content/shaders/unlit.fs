#version 330
#include "surface_inputs.glsl"

out vec4 fragColor;

void main()
{
    vec2 t = v_uv * _MainTex_ST.xy + _MainTex_ST.zw;
    fragColor = texture(_MainTex, vec2(t.x, 1.0 - t.y)) * _Color * v_color;
}
