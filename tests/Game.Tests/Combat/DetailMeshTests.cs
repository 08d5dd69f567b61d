/*
 * Builds the repository's outpost scene and checks how its decorative meshes meet the camera and
 * physics. BuildOutpost loads the scene and returns the parent of the meshes, while Rig makes a
 * camera whose culling mask the controller adjusts from the stored quality level. The order of the
 * two matters: the scene names the layer that the mask depends on, so a controller started first
 * has to apply the setting again.
 */
using VeskCo.Osk.Setting;
using System.Numerics;
using Ostrelan.Platform;
using Ostrelan.Platform.Scenes;

namespace Ostrelan.Game.Tests.Combat;

/// <summary>The first map's small decorative meshes: drawn by the match camera from the high graphics level up, and never in anybody's way.</summary>
public sealed class DetailMeshTests : GameTest
{
    private static SceneObject BuildOutpost()
    {
        VeskCo.Osk.Loading.MapSceneComponents.Register();
        string file = Path.Combine(RepositoryContent.Root, "bundles", "outpost", "outpost.scene.json");
        SceneDescription description = SceneDescription.Parse(File.ReadAllText(file), file)
            ?? throw new InvalidDataException("the outpost does not parse");
        SceneBuilder.Build(description, SceneManager.ActiveScene, null);
        // Brings the physics world up to date with the newly built transforms, so that a linecast
        // made before any frame has run tests the scene as placed.
        Physics.SyncTransforms();
        return SceneObject.Find("Detail Meshes") ?? throw new InvalidDataException("the outpost has no detail meshes");
    }

    private static CameraController Rig()
    {
        var cameraObject = new SceneObject("Main Camera");
        var controller = cameraObject.AddComponent<CameraController>();
        controller.FarCamera = cameraObject.AddComponent<Camera>();
        return controller;
    }

    /// <summary>
    /// True when the camera's mask has the bit of the detail layer. It is meaningful only after the
    /// scene has named that layer.
    /// </summary>
    private static bool Draws(Camera camera) => (camera.CullingMask & (1 << LayerMask.NameToLayer(GraphicsSettings.DetailMeshLayer))) != 0;

    [Theory]
    [InlineData(0, false)]
    [InlineData(1, false)]
    [InlineData(2, true)]
    [InlineData(3, true)]
    public void The_match_camera_draws_the_detail_meshes_from_the_high_level_up(int level, bool drawn)
    {
        VeskCo.Utils.Settings.SetInt(GraphicsSettings.PrefsKeyPlayerQualityLevel, level, localOnly: true);
        BuildOutpost();
        CameraController rig = Rig();
        // The mask starts opposite to the expected result, so the test cannot pass if the
        // controller leaves it alone.
        rig.FarCamera!.CullingMask = drawn ? 1 : -1;
        Frame();

        // Only the detail meshes' layer changes.
        int bit = 1 << LayerMask.NameToLayer(GraphicsSettings.DetailMeshLayer);
        // If the layer were number 8, its bit would be 256: the mask goes from 1 to 257 when
        // drawn, or from -1 to -257 when hidden.
        Assert.Equal(drawn ? 1 | bit : -1 & ~bit, rig.FarCamera.CullingMask);
    }

    [Fact]
    public void A_camera_started_before_the_map_hides_them_once_the_map_has_named_their_layer()
    {
        VeskCo.Utils.Settings.SetInt(GraphicsSettings.PrefsKeyPlayerQualityLevel, 0, localOnly: true);
        CameraController rig = Rig();
        Frame();
        // Even at the lowest level the mask is still full here, because the layer has no name yet.
        Assert.Equal(-1, rig.FarCamera!.CullingMask);

        BuildOutpost();
        rig.ApplyShowDetailMeshes();
        Assert.False(Draws(rig.FarCamera));
    }

    [Fact]
    public void Detail_meshes_are_drawn_on_their_layer_and_stop_no_sight_line_bullet_or_camera()
    {
        SceneObject details = BuildOutpost();
        int layer = LayerMask.NameToLayer(GraphicsSettings.DetailMeshLayer);
        Transform[] meshes = details.Transform.Children.ToArray();
        // Keeps the loop below from passing on an empty or nearly empty set of meshes.
        Assert.True(meshes.Length >= 10);
        foreach (Transform mesh in meshes)
        {
            Assert.Equal(layer, mesh.SceneObject.Layer);
            Assert.NotNull(mesh.SceneObject.GetComponent<Renderer>());
            // A line down through the mesh to just above the ground, on every layer, meets nothing.
            Vector3 at = mesh.Position;
            Assert.False(Physics.Linecast(at + new Vector3(0f, 0.6f, 0f), new Vector3(at.X, 0.005f, at.Z), -1), mesh.SceneObject.Name);
        }
    }
}
