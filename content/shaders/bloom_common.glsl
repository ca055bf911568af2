// Shared by the five bloom passes: their inputs, the four-tap box filter and the soft threshold.
in vec2 v_uv;
uniform sampler2D _MainTex;
uniform vec4 _MainTex_TexelSize;
uniform sampler2D _SourceTex;
uniform vec4 _Filter;
uniform float _Intensity;
out vec4 fragColor;

// Average of four taps d texels away diagonally.
vec3 box(vec2 uv, float d)
{
    vec4 o = _MainTex_TexelSize.xyxy * vec2(-d, d).xxyy;
    return 0.25 * (texture(_MainTex, uv + o.xy).rgb + texture(_MainTex, uv + o.zy).rgb
                 + texture(_MainTex, uv + o.xw).rgb + texture(_MainTex, uv + o.zw).rgb);
}

// Soft threshold: below the knee nothing, inside it a quadratic ramp, above it the excess.
vec3 prefilter(vec3 c)
{
    float b = max(c.r, max(c.g, c.b));
    float soft = clamp(b - _Filter.y, 0.0, _Filter.z);
    soft = soft * soft * _Filter.w;
    return c * max(soft, b - _Filter.x) / max(b, 1e-5);
}

