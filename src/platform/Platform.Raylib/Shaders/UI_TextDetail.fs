#version 330
// Text times a detail texture tiled in screen pixels; with no detail texture set, slot 1 holds white.
in vec4 fragColor;
in vec4 fragUv0;
in vec2 fragPos;
uniform sampler2D texture0;
uniform sampler2D _DetailTex;
uniform vec4 _Color;
out vec4 finalColor;
void main()
{
    vec4 detail = texture(_DetailTex, fract(fragPos / vec2(textureSize(_DetailTex, 0))));
    finalColor = texture(texture0, fragUv0.xy) * fragColor * _Color * detail;
}
