using System.Numerics;
using Ostrelan.Platform;

namespace VeskCo.Osk.UI.Views;

/// <summary>The preview's camera rig: a camera looking along +Z at a soldier at the origin, and a light of its own.</summary>
public static class SoldierPreviewRig
{
    public const float FieldOfView = 40f;

    public static SceneObject Create()
    {
        var rig = new SceneObject("Soldier Camera Rig");
        var cameraObject = new SceneObject("Soldier Camera");
        cameraObject.Transform.SetParent(rig.Transform, false);
        var camera = cameraObject.AddComponent<Camera>();
        camera.FieldOfView = FieldOfView;
        camera.NearClip = 0.1f;
        camera.FarClip = 20f;
        camera.ClearFlags = CameraClearFlags.SolidColor;
        camera.BackgroundColor = new Color(0f, 0f, 0f, 0f);
        camera.Depth = -10f;
        var lightObject = new SceneObject("Soldier Light");
        lightObject.Transform.SetParent(rig.Transform, false);
        lightObject.Transform.Rotation = Quaternion.CreateFromYawPitchRoll(0.6f, 0.7f, 0f);
        var light = lightObject.AddComponent<Light>();
        light.Intensity = 1.1f;
        return rig;
    }
}
