#version 330
#include "surface_inputs.glsl"
uniform sampler2D _DetailMask;
uniform sampler2D _DetailAlbedoMap;
uniform sampler2D _EmissionMap;
uniform vec4 _EmissionMap_ST;
uniform vec4 _EmissionColor;
uniform int u_kw_Emission;
uniform int u_kw_DETAIL_MULX2;

uniform vec3 u_ambient;
uniform int u_lightCount;
uniform vec4 u_lightPosition[4];  // xyz position, w type (0 directional, 1 point, 2 spot)
uniform vec4 u_lightDirection[4]; // xyz direction, w cosine of the half cone
uniform vec4 u_lightColor[4];     // rgb colour times intensity, a range

out vec4 fragColor;

// Textures hold row 0 at the top; uv v runs up.
vec2 place(vec2 uv, vec4 st)
{
    vec2 t = uv * st.xy + st.zw;
    return vec2(t.x, 1.0 - t.y);
}

void main()
{
    vec2 uv = place(v_uv, _MainTex_ST);
    vec4 albedo = texture(_MainTex, uv) * _Color * v_color;
    if (u_kw_DETAIL_MULX2 != 0)
    {
        float mask = texture(_DetailMask, uv).a;
        vec3 detail = texture(_DetailAlbedoMap, uv).rgb * 2.0;
        albedo.rgb *= mix(vec3(1.0), detail, mask);
    }
    vec3 n = normalize(v_normal);
    vec3 light = u_ambient;
    for (int i = 0; i < u_lightCount; i++)
    {
        int type = int(u_lightPosition[i].w + 0.5);
        vec3 toLight;
        float reach = 1.0;
        if (type == 0) toLight = -u_lightDirection[i].xyz;
        else
        {
            vec3 d = u_lightPosition[i].xyz - v_world;
            float dist = length(d);
            toLight = d / max(dist, 1e-4);
            reach = clamp(1.0 - dist / u_lightColor[i].a, 0.0, 1.0);
            reach *= reach;
            if (type == 2)
            {
                float c = dot(-toLight, u_lightDirection[i].xyz);
                float edge = u_lightDirection[i].w;
                reach *= smoothstep(edge, mix(edge, 1.0, 0.25), c);
            }
        }
        light += u_lightColor[i].rgb * max(dot(n, toLight), 0.0) * reach;
    }
    vec3 color = albedo.rgb * light;
    if (u_kw_Emission != 0) color += texture(_EmissionMap, place(v_uv, _EmissionMap_ST)).rgb * _EmissionColor.rgb;
    fragColor = vec4(color, albedo.a);
}
