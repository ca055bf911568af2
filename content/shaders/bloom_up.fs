#version 330
#include "bloom_common.glsl"

void main()
{
    // Blended ONE, ONE onto the level below.
    fragColor = vec4(box(v_uv, 0.5), 1.0);
}
