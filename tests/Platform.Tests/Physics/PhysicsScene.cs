using System.Numerics;
using Ostrelan.Platform;

namespace Ostrelan.Platform.Tests.Physics;

/// <summary>Small builders for physics test scenes.</summary>
internal static class PhysicsScene
{
    public static BoxCollider Box(Vector3 position, Vector3 size, string name = "Box", int layer = 0)
    {
        var so = new SceneObject(name) { Layer = layer };
        so.Transform.Position = position;
        var box = so.AddComponent<BoxCollider>();
        box.Size = size;
        return box;
    }

    /// <summary>A 40 × 40 m floor whose top face is y = 0.</summary>
    public static BoxCollider Floor(string name = "Floor") => Box(new Vector3(0f, -0.5f, 0f), new Vector3(40f, 1f, 40f), name);

    /// <summary>A soldier-like body: a 1.8 m capsule of radius 0.3 with its feet at the object's origin.</summary>
    public static (Rigidbody Body, CapsuleCollider Capsule) Capsule(Vector3 feet, string name = "Soldier")
    {
        var so = new SceneObject(name);
        so.Transform.Position = feet;
        var capsule = so.AddComponent<CapsuleCollider>();
        capsule.Radius = 0.3f;
        capsule.Height = 1.8f;
        capsule.Center = new Vector3(0f, 0.9f, 0f);
        var body = so.AddComponent<Rigidbody>();
        body.UseGravity = false;
        body.Constraints = RigidbodyConstraints.FreezeRotation;
        body.Friction = 0f;
        return (body, capsule);
    }

    /// <summary>A flat two-triangle quad facing up at height y over x, z in [0, size], with uv = (x, z) / size.</summary>
    public static Mesh Quad(float size, float y = 0f) => new("Quad")
    {
        Vertices = [new(0f, y, 0f), new(size, y, 0f), new(0f, y, size), new(size, y, size)],
        Uv = [new(0f, 0f), new(1f, 0f), new(0f, 1f), new(1f, 1f)],
        // Clockwise from above.
        Triangles = [0, 2, 1, 1, 2, 3],
    };
}
