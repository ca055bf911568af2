#version 330
#include "bloom_common.glsl"

void main()
{
    fragColor = vec4(_Intensity * box(v_uv, 0.5), 1.0);
}
