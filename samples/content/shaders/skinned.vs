#version 330
in vec3 vertexPosition;
in vec2 vertexTexCoord;
in vec3 vertexNormal;
in vec4 vertexBoneIds;
in vec4 vertexBoneWeights;
#define MAX_BONE_NUM 64
uniform mat4 boneMatrices[MAX_BONE_NUM];
uniform mat4 mvp;
out vec2 fragTexCoord;
out vec3 fragNormal;
void main()
{
    mat4 skin = vertexBoneWeights.x * boneMatrices[int(vertexBoneIds.x)]
              + vertexBoneWeights.y * boneMatrices[int(vertexBoneIds.y)]
              + vertexBoneWeights.z * boneMatrices[int(vertexBoneIds.z)]
              + vertexBoneWeights.w * boneMatrices[int(vertexBoneIds.w)];
    fragTexCoord = vertexTexCoord;
    fragNormal = normalize(mat3(skin) * vertexNormal);
    gl_Position = mvp * skin * vec4(vertexPosition, 1.0);
}
