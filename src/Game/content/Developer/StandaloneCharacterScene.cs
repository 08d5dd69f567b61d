#if DEVELOPMENT_TOOLS
using System.Numerics;
using Ostrelan.Platform;
using VeskCo.Game.Character;
using VeskCo.Game.Character.Standalone;

namespace VeskCo.Osk.Loading;

/// <summary>
/// The developers' standalone character scene, "Standalone Character": one soldier on a small range with no
/// server, walked with W A S D, stances on 1, 2 and 3, seen from behind its shoulder. Opened from the
/// developer start screen.
/// </summary>
public static class StandaloneCharacterScene
{
    public const string SceneName = "Standalone Character";
    public const int LevelLayer = 8;

    /// <summary>The scene's parameter asset: the soldier's speeds (a rifleman's).</summary>
    public static StandaloneSoldierServiceParameters DefaultParameters() => new()
    {
        Parameters =
        [
            new("speed", 4.5f),
            new("crouch_speed", 0.66f),
            new("prone_speed", 0.33f),
            new("acceleration", 0.2f),
            new("stance_speed", 1f),
            new("magnification", 1f),
        ],
    };

    public static void Register() => SceneManager.Register(SceneName, scene => Build(DefaultParameters()));

    public static StandaloneCharacterController Build(StandaloneSoldierServiceParameters? parameters)
    {
        var sun = new SceneObject("Sun").AddComponent<Light>();
        sun.Transform.EulerAngles = new Vector3(50f, 30f, 0f);
        RenderSettings.AmbientLight = new Color(0.3f, 0.32f, 0.36f);

        var floor = Shape(PrimitiveType.Cube, "Floor", new Vector3(0f, -0.5f, 0f), new Vector3(60f, 1f, 60f), new Color(0.3f, 0.34f, 0.28f));
        floor.Layer = LevelLayer;
        for (int i = 0; i < 6; i++)
        {
            var post = Shape(PrimitiveType.Cube, "Marker " + i, new Vector3(i % 2 == 0 ? -3f : 3f, 0.5f, 3f + i * 3f), Vector3.One,
                new Color(0.6f, 0.45f, 0.3f));
            post.Layer = LevelLayer;
        }

        var soldier = new SceneObject("Standalone Soldier");
        soldier.SetActive(false);
        soldier.Transform.Position = new Vector3(0f, 0.05f, 0f);
        var body = soldier.AddComponent<Rigidbody>();
        body.UseGravity = false;
        body.Friction = 0f;
        body.Constraints = RigidbodyConstraints.FreezeRotation;
        var capsule = soldier.AddComponent<CapsuleCollider>();
        (capsule.Radius, capsule.Height, capsule.Center) = (0.4f, 1.8f, new Vector3(0f, 0.9f, 0f));
        soldier.AddComponent<VeskCo.Events.ColliderEventSender>();
        var controller = soldier.AddComponent<StandaloneCharacterController>();
        controller.LevelMask = 1 << LevelLayer;
        controller.Parameters = parameters;

        var stub = Primitives.Create(PrimitiveType.Capsule, "Stub Body");
        EngineObject.DestroyImmediate(stub.GetComponent<Collider>());
        stub.Transform.SetParent(soldier.Transform, worldPositionStays: false);
        stub.GetComponent<MeshRenderer>()!.SharedMaterial!.Color = new Color(0.35f, 0.45f, 0.6f);
        var head = Primitives.Create(PrimitiveType.Sphere, "Stub Head");
        EngineObject.DestroyImmediate(head.GetComponent<Collider>());
        head.Transform.SetParent(soldier.Transform, worldPositionStays: false);
        head.Transform.LocalScale = new Vector3(0.35f, 0.35f, 0.35f);
        head.GetComponent<MeshRenderer>()!.SharedMaterial!.Color = new Color(0.85f, 0.7f, 0.55f);
        var renderer = stub.AddComponent<StubPlayerModelRenderer>();
        renderer.CapsuleCollider = capsule;
        renderer.HeadTransform = head.Transform;

        var camera = new SceneObject("Main Camera") { Tag = Camera.MainCameraTag }.AddComponent<Camera>();
        camera.BackgroundColor = new Color(0.55f, 0.68f, 0.82f);
        camera.ClearFlags = CameraClearFlags.SolidColor;
        camera.SceneObject.AddComponent<ShoulderCamera>().Target = soldier.Transform;
        soldier.SetActive(true);
        return controller;
    }

    private static SceneObject Shape(PrimitiveType type, string name, Vector3 position, Vector3 scale, Color color)
    {
        var so = Primitives.Create(type, name);
        so.Transform.Position = position;
        so.Transform.LocalScale = scale;
        so.GetComponent<MeshRenderer>()!.SharedMaterial!.Color = color;
        return so;
    }

    /// <summary>Behind the soldier and over its right shoulder, by the match view's third-person offset.</summary>
    private sealed class ShoulderCamera : Behaviour
    {
        public Transform? Target;

        protected override void LateUpdate()
        {
            if (Target is null || Target.SceneObject.IsDestroyed)
                return;
            Vector3 right = Target.Right;
            Vector3 forward = Vector3.Normalize(new Vector3(Target.Forward.X, 0f, Target.Forward.Z));
            Vector3 eye = Target.Position + new Vector3(0f, 1.9f, 0f) - forward * 3.5f + right * Tavrin.Rezava.Camera.Modes.ThirdPerson.ShoulderOffset;
            Transform.Position = eye;
            Transform.LookAt(Target.Position + new Vector3(0f, 1.3f, 0f) + right * Tavrin.Rezava.Camera.Modes.ThirdPerson.ShoulderOffset + forward * 4f);
        }
    }
}
#endif
