#version 330
// Three colour stops over the texture's height: bottom at v 0, middle at 0.5, top at 1.
in vec4 fragColor;
in vec4 fragUv0;
uniform sampler2D texture0;
uniform vec4 _ColorTop;
uniform vec4 _ColorMid;
uniform vec4 _ColorBot;
out vec4 finalColor;
void main()
{
    float v = clamp(fragUv0.y, 0.0, 1.0);
    vec4 g = v < 0.5 ? mix(_ColorBot, _ColorMid, v * 2.0) : mix(_ColorMid, _ColorTop, (v - 0.5) * 2.0);
    finalColor = texture(texture0, fragUv0.xy) * fragColor * g;
}
