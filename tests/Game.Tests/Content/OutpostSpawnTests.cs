/*
 * Builds the outpost from its scene description in the repository and casts one ray from eye
 * height at each spawn point, straight ahead. Every blocked view is collected before the single
 * assertion, so a failure names all bad points with the obstacle and its distance.
 */
using System.Numerics;
using Ostrelan.Platform;
using Ostrelan.Platform.Scenes;

namespace Ostrelan.Game.Tests.Content;

/// <summary>The outpost's spawn points: a soldier spawned on one looks out over open ground, not into a wall.</summary>
public sealed class OutpostSpawnTests : GameTest
{
    /// <summary>Eye height of a standing soldier above its spawn point.</summary>
    private const float EyeHeight = 1.6f;

    private const float OpenGround = 10f;

    [Fact]
    public void From_each_spawn_point_the_view_ahead_is_clear_for_ten_metres()
    {
        // Comes before the build, which needs the map's component types to create the spawn
        // points.
        VeskCo.Osk.Loading.MapSceneComponents.Register();
        string file = Path.Combine(RepositoryContent.Root, "bundles", "outpost", "outpost.scene.json");
        SceneDescription description = SceneDescription.Parse(File.ReadAllText(file), file)
            ?? throw new InvalidDataException("the outpost does not parse");
        SceneBuilder.Build(description, SceneManager.ActiveScene, null);
        // Brings the colliders to their built positions before the rays are cast.
        Physics.SyncTransforms();

        var points = SceneObject.FindObjectsOfType<SpawnPoint>();
        // Without a fixed count, a scene with no spawn points would pass the loop unchecked.
        Assert.Equal(18, points.Length);
        var blocked = new List<string>();
        foreach (SpawnPoint point in points)
        {
            Vector3 eye = point.Transform.Position + new Vector3(0f, EyeHeight, 0f);
            Vector3 ahead = Vector3.Transform(Vector3.UnitZ, point.Transform.Rotation);
            // Drops the vertical part and restores length 1, so a tilted point is still checked
            // level.
            ahead = Vector3.Normalize(new Vector3(ahead.X, 0f, ahead.Z));
            if (Physics.Raycast(eye, ahead, out RaycastHit hit, OpenGround, -1, QueryTriggerInteraction.Ignore))
                blocked.Add($"{point.SceneObject.Name} looks at {hit.Collider?.SceneObject.Name} {hit.Distance:0.0} m ahead");
        }

        Assert.True(blocked.Count == 0, string.Join("\n", blocked));
    }
}
