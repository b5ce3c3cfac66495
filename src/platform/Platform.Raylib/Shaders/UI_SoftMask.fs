#version 330
// Soft rectangular mask: _Min/_Max the rectangle in screen pixels, _SoftEdge the fade widths (left, bottom, right, top).
in vec4 fragColor;
in vec4 fragUv0;
in vec2 fragPos;
uniform sampler2D texture0;
uniform vec4 _Color;
uniform vec4 _Min;
uniform vec4 _Max;
uniform vec4 _SoftEdge;
out vec4 finalColor;
float ramp(float inside, float width)
{
    return width <= 0.0 ? 1.0 : min(inside / width, 1.0);
}
void main()
{
    vec4 c = texture(texture0, fragUv0.xy) * fragColor * _Color;
    // An empty rectangle (masks that do not overlap) hides everything.
    if (_Max.x <= _Min.x || _Max.y <= _Min.y || fragPos.x < _Min.x || fragPos.x > _Max.x || fragPos.y < _Min.y || fragPos.y > _Max.y)
        discard;
    float f = ramp(fragPos.x - _Min.x, _SoftEdge.x) * ramp(fragPos.y - _Min.y, _SoftEdge.y)
            * ramp(_Max.x - fragPos.x, _SoftEdge.z) * ramp(_Max.y - fragPos.y, _SoftEdge.w);
    finalColor = vec4(c.rgb, c.a * f);
}
