#version 330
#include "bloom_common.glsl"

void main()
{
    vec4 source = texture(_SourceTex, v_uv);
    fragColor = vec4(source.rgb + _Intensity * box(v_uv, 0.5), source.a);
}
