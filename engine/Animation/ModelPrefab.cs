/*
 * Builds the template in two passes over the node list: first one scene object per node, then the
 * renderers, since a skin may name joints that come after its mesh node. Node indices tie the
 * passes together. A model without data becomes a box with the error shader, and an animator is
 * added only when there are clips.
 */
using System.Numerics;

namespace Engine;

/// <summary>Turns a model's content into a dormant template: nodes as scene objects, renderers, an animator.</summary>
static class ModelPrefab
{
    public static GameObject Build(ModelAsset model)
    {
        var root = GameObject.CreateTemplate(model.Name);
        var data = model.Data;
        if (data == null)
        {
            // a visible stand-in for a model that could not be read
            root.AddComponent<MeshFilter>().sharedMesh = Mesh.Box("Missing " + model.Name, new Vector3(0.5f, 1.8f, 0.5f));
            root.AddComponent<MeshRenderer>().sharedMaterial = new Material(Shader.Error);
            return root;
        }
        var objs = new GameObject[data.Nodes.Count];
        for (int i = 0; i < objs.Length; i++)
        {
            var n = data.Nodes[i];
            var go = new GameObject(n.Name);
            // Parents come before their children in the list, so objs[n.Parent] is already set.
            go.Transform.SetParent(n.Parent < 0 ? root.Transform : objs[n.Parent].Transform, false);
            go.Transform.LocalPosition = n.Position;
            go.Transform.LocalRotation = n.Rotation;
            go.Transform.LocalScale = n.Scale;
            objs[i] = go;
        }
        for (int i = 0; i < objs.Length; i++)
        {
            var n = data.Nodes[i];
            if (n.Mesh < 0) continue;
            var (mesh, mats) = data.Meshes[n.Mesh];
            // Copied for each node, so nodes sharing a mesh do not share material objects.
            var shared = mats.Select(m => new Material(m)).ToArray();
            if (n.Skin >= 0)
            {
                var r = objs[i].AddComponent<SkinnedMeshRenderer>();
                r.sharedMesh = mesh;
                // A missing joint stays as a null entry, because dropping it would shift later
                // bones away from their bind poses.
                r.bones = data.Skins[n.Skin].Joints.Select(j => j >= 0 ? objs[j].Transform : null!).ToArray();
                r.rootBone = r.bones.Length > 0 ? r.bones[0] : null;
                r.sharedMaterials = shared;
            }
            else
            {
                objs[i].AddComponent<MeshFilter>().sharedMesh = mesh;
                objs[i].AddComponent<MeshRenderer>().sharedMaterials = shared;
            }
        }
        if (data.Clips.Count > 0)
            root.AddComponent<Animator>().runtimeAnimatorController = RuntimeAnimatorController.FromClips(model.Name, data.Clips);
        return root;
    }
}
