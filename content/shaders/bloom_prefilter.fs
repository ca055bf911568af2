#version 330
#include "bloom_common.glsl"

void main()
{
    fragColor = vec4(prefilter(box(v_uv, 1.0)), 1.0);
}
