#version 330
in vec4 fragColor;
in vec4 fragUv0;
uniform sampler2D texture0;
uniform vec4 _Color;
out vec4 finalColor;
void main()
{
    finalColor = texture(texture0, fragUv0.xy) * fragColor * _Color;
}
