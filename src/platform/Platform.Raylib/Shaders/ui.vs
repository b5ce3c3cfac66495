#version 330
// UI vertices arrive in screen pixels, y up from the bottom-left of the target.
in vec3 vertexPosition;
in vec4 vertexColor;
in vec4 vertexUv0;
in vec4 vertexUv1;
in vec4 vertexUv2;
in vec4 vertexUv3;
in vec3 vertexNormal;
in vec4 vertexTangent;
uniform vec2 uTargetSize;
out vec4 fragColor;
out vec4 fragUv0;
out vec4 fragUv1;
out vec4 fragUv2;
out vec4 fragUv3;
out vec3 fragNormal;
out vec4 fragTangent;
out vec2 fragPos;
void main()
{
    fragColor = vertexColor;
    fragUv0 = vertexUv0;
    fragUv1 = vertexUv1;
    fragUv2 = vertexUv2;
    fragUv3 = vertexUv3;
    fragNormal = vertexNormal;
    fragTangent = vertexTangent;
    fragPos = vertexPosition.xy;
    gl_Position = vec4(vertexPosition.x / uTargetSize.x * 2.0 - 1.0, vertexPosition.y / uTargetSize.y * 2.0 - 1.0, 0.0, 1.0);
}
