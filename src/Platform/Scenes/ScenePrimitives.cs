using System.Numerics;

namespace Ostrelan.Platform.Scenes;

/// <summary>The built-in shapes of scene files, as colliders of the sizes of the renderer's primitive meshes.</summary>
internal static class ScenePrimitives
{
    public static readonly string[] Names = { "cube", "sphere", "capsule", "cylinder", "plane", "quad" };

    /// <summary>Adds the primitive's collider (when asked) and no mesh: what a process without a renderer needs.</summary>
    public static bool AddColliders(SceneObject target, string primitive, Color? color, bool collider)
    {
        if (Array.IndexOf(Names, primitive) < 0)
            return false;
        if (!collider)
            return true;
        switch (primitive)
        {
            case "cube":
                target.AddComponent<BoxCollider>();
                break;
            case "sphere":
                target.AddComponent<SphereCollider>();
                break;
            case "capsule":
            case "cylinder":
                target.AddComponent<CapsuleCollider>();
                break;
            case "plane":
                // The plane is 10 by 10 units in x and z; a thin box stands in for its mesh collider.
                var plane = target.AddComponent<BoxCollider>();
                plane.Size = new Vector3(10f, 0f, 10f);
                break;
            case "quad":
                // A quad of 1 by 1 unit facing -z.
                var quad = target.AddComponent<BoxCollider>();
                quad.Size = new Vector3(1f, 1f, 0f);
                break;
        }

        return true;
    }
}
