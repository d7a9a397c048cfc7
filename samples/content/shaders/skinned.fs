#version 330
in vec2 fragTexCoord;
in vec3 fragNormal;
uniform sampler2D texture0;
uniform vec4 colDiffuse;
out vec4 finalColor;
void main()
{
    float light = 0.35 + 0.65 * max(dot(fragNormal, normalize(vec3(0.4, 1.0, 0.3))), 0.0);
    vec4 c = texture(texture0, fragTexCoord) * colDiffuse;
    finalColor = vec4(c.rgb * light, c.a);
}
