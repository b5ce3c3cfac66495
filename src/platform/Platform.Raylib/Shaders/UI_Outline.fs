#version 330
// Glyph outline: uv1 and uv2 hold the glyph's own texture rectangle, normal.z the width in pixels, the outline
// colour is uv3.xy with tangent.zw. Texels outside the glyph's rectangle count as empty.
in vec4 fragColor;
in vec4 fragUv0;
in vec4 fragUv1;
in vec4 fragUv2;
in vec4 fragUv3;
in vec3 fragNormal;
in vec4 fragTangent;
uniform sampler2D texture0;
uniform vec4 _Color;
out vec4 finalColor;

float glyphAlpha(vec2 uv)
{
    vec2 inside = step(fragUv1.xy, uv) * step(uv, fragUv2.xy);
    return texture(texture0, uv).a * inside.x * inside.y;
}

void main()
{
    vec2 texel = 1.0 / vec2(textureSize(texture0, 0));
    float width = fragNormal.z;
    vec4 outline = vec4(fragUv3.x, fragUv3.y, fragTangent.z, fragTangent.w);
    float a = glyphAlpha(fragUv0.xy);
    float around = 0.0;
    for (int i = 0; i < 12; i++)
    {
        float t = float(i) * 0.5235988;
        around = max(around, glyphAlpha(fragUv0.xy + vec2(cos(t), sin(t)) * texel * width));
    }
    vec4 body = fragColor * _Color;
    vec4 rgb = mix(vec4(outline.rgb, 1.0), vec4(body.rgb, 1.0), a);
    finalColor = vec4(rgb.rgb, max(a * body.a, around * outline.a));
}
