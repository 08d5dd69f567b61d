using System.Numerics;
using Ostrelan.Platform;

namespace VeskCo.Osk.UI;

/// <summary>
/// The small scene behind the main menu's launcher image: a turntable with a few crates and a lookout post,
/// turning slowly, under a launcher camera, built far below the world so nothing else is in its view.
/// </summary>
public static class LauncherScene
{
    public const string RootName = "Launcher Scene";

    /// <summary>Where the scene stands: far from any map, so the camera sees it alone.</summary>
    public static readonly Vector3 Origin = new(0f, -1000f, 0f);

    /// <summary>Degrees a second the turntable turns about its up axis.</summary>
    public const float TurnRate = 18f;

    /// <summary>Builds the scene in the active scene and returns its root; its camera is a launcher camera.</summary>
    public static SceneObject Create()
    {
        var root = new SceneObject(RootName);
        root.Transform.Position = Origin;

        var cameraObject = new SceneObject("Launcher Camera");
        cameraObject.Transform.SetParent(root.Transform, false);
        cameraObject.Transform.LocalPosition = new Vector3(2.6f, 4.2f, -12.5f);
        cameraObject.Transform.LocalRotation = Rotations.Euler(15f, 0f, 0f);
        var camera = cameraObject.AddComponent<Camera>();
        camera.ClearFlags = CameraClearFlags.SolidColor;
        camera.BackgroundColor = new Color(0.36f, 0.45f, 0.55f);
        camera.FieldOfView = 45f;
        camera.NearClip = 0.3f;
        camera.FarClip = 60f;
        camera.Depth = -10f;
        cameraObject.AddComponent<LauncherCamera>();

        var table = new SceneObject("Turntable");
        table.Transform.SetParent(root.Transform, false);
        var turn = table.AddComponent<AutoRotate>();
        turn.Rotation = new Vector3(0f, TurnRate, 0f);

        Part(table, PrimitiveType.Cylinder, "Base", new Vector3(0f, -0.1f, 0f), new Vector3(7f, 0.1f, 7f), new Color(0.33f, 0.31f, 0.27f));
        Part(table, PrimitiveType.Cube, "Crate A", new Vector3(-1.6f, 0.5f, 0.4f), Vector3.One, new Color(0.55f, 0.40f, 0.24f));
        Part(table, PrimitiveType.Cube, "Crate B", new Vector3(-1.4f, 1.3f, 0.5f), new Vector3(0.6f, 0.6f, 0.6f), new Color(0.60f, 0.45f, 0.27f));
        Part(table, PrimitiveType.Cube, "Crate C", new Vector3(1.9f, 0.4f, -1.2f), new Vector3(0.8f, 0.8f, 0.8f), new Color(0.35f, 0.42f, 0.28f));
        Part(table, PrimitiveType.Cube, "Post", new Vector3(0.6f, 1.5f, 1.6f), new Vector3(0.25f, 3f, 0.25f), new Color(0.45f, 0.35f, 0.25f));
        Part(table, PrimitiveType.Cube, "Roof", new Vector3(0.6f, 3.05f, 1.6f), new Vector3(1.6f, 0.12f, 1.6f), new Color(0.30f, 0.28f, 0.24f));
        Part(table, PrimitiveType.Capsule, "Figure", new Vector3(0.2f, 0.9f, -0.4f), new Vector3(0.5f, 0.9f, 0.5f), new Color(0.36f, 0.40f, 0.30f));
        Part(table, PrimitiveType.Sphere, "Bush", new Vector3(-0.3f, 0.35f, -2.2f), new Vector3(1.1f, 0.7f, 1.1f), new Color(0.28f, 0.42f, 0.22f));
        return root;
    }

    private static void Part(SceneObject parent, PrimitiveType type, string name, Vector3 position, Vector3 scale, Color color)
    {
        var so = Primitives.Create(type, name);
        // Colliders would let the menu's scene take hits and rays it has no use for.
        if (so.GetComponent<Collider>() is { } collider)
            EngineObject.DestroyImmediate(collider);
        so.Transform.SetParent(parent.Transform, false);
        so.Transform.LocalPosition = position;
        so.Transform.LocalScale = scale;
        if (so.GetComponent<MeshRenderer>() is { } renderer && renderer.Material is { } material)
            material.Color = color;
    }
}
