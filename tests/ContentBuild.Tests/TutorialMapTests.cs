/*
 * Builds tutorial content with ContentPacker and checks both a good build and a refused one. The
 * first test packs the repository's content, loads the bundle and then the scene through the
 * engine, and measures what stands in the scene. The theory copies three bundle folders into the
 * test's own content folder, damages the target template there and expects a
 * ContentBuildException. Loading takes several engine frames, so the first test waits through
 * Until, while the second stops at the packer and needs no engine.
 */
using System.Numerics;
using Ostrelan.Platform;
using VeskCo.Osk.Loading;
using VeskCo.Osk.Tutorial;

namespace Ostrelan.ContentBuild.Tests;

/// <summary>The basic-training map packed from the game's content and built, and the build's guard on its target template.</summary>
public sealed class TutorialMapTests : ContentTest
{
    /// <summary>
    /// Steps the engine by one 60 Hz frame per turn, so that loading which advances with the frames
    /// can finish while the test waits. The 20 seconds are wall-clock time, and running out fails
    /// the test with the given text.
    /// </summary>
    private static void Until(Func<bool> done, string what)
    {
        var deadline = DateTime.UtcNow.AddSeconds(20);
        while (!done())
        {
            Assert.True(DateTime.UtcNow < deadline, what);
            EngineLoop.Step(1f / 60f);
            Thread.Sleep(1);
        }
    }

    [Fact]
    public void The_tutorial_map_loads_with_its_spawn_in_the_first_fence_its_look_targets_and_a_range_of_three_targets()
    {
        var build = ContentPacker.Pack(OutpostMapTests.RepositoryContent(), Output, "test");
        MapSceneComponents.Register();
        PersistentData.RunningTutorial = true;
        var manager = AssetManager.Create(build.BundleDirectory);
        manager.LoadBundle("tutorial");
        Until(() => manager.IsBundleLoaded("tutorial"), "the map bundle did not load");
        var load = SceneManager.LoadSceneAsync("tutorial");
        Until(() => load.IsDone, "the map scene did not load");
        var range = SceneObject.FindObjectOfType<TutorialTargetController>()!;
        // A finished scene load does not mean that the range has built its pool, so this second
        // wait has to come before Targets is read.
        Until(() => range.IsReady, "the range did not build its pool");

        // Checked first, so that errors logged during loading are shown in full instead of a
        // later, less telling failure.
        Assert.True(Errors.Count == 0, string.Join("\n", Errors));
        Assert.Equal(3, range.Targets.Count);
        Assert.All(range.Targets, t => Assert.True(t.HitCollider!.CompareTag("TutorialTarget") && t.MarkerArrow is not null));

        // Every spawn stands inside the first fence, facing the range.
        var spawns = SceneObject.FindObjectsOfType<SpawnPoint>();
        Assert.NotEmpty(spawns);
        foreach (var spawn in spawns)
        {
            var p = spawn.Transform.Position;
            Assert.InRange(p.X, 138f, 145.7f);
            Assert.InRange(p.Z, 102.5f, 106f);
            Assert.Equal(0f, Rotations.ToEuler(spawn.Transform.Rotation).Y, 1);
        }

        // The cable lies to the left and the tyres to the right, both outside the first view.
        var references = SceneObject.Find(TutorialReferences.MapParametersName)!.GetComponent<TutorialReferences>()!;
        Vector3 eye = spawns[0].Transform.Position + new Vector3(0f, 1.6f, 0f);
        // Yaw is measured from +Z about the vertical axis. The ranges below read it as 0 to 360
        // degrees growing to the right, so a target due left of the eye gives 270.
        float YawTo(SceneObject o) => TutorialOffscreenIndicator.YawTowards(Vector3.UnitZ, o.Transform.Position - eye, Vector3.UnitY);
        Assert.Equal("Cable", references.LeftTarget!.Name);
        Assert.InRange(YawTo(references.LeftTarget), 180f, 360f - 46f);
        Assert.Equal("Tyres", references.RightTarget!.Name);
        Assert.InRange(YawTo(references.RightTarget), 46f, 180f);

        // The bots' perches carry them at the heights they are placed at.
        int level = LayerMask.NameToLayer("Level");
        foreach (var (perch, x, y, z) in new[] { ("Rifle Tower", 109f, 4.15f, 99.35f), ("Sniper Roof", 110.852f, 3.15f, 109.08f) })
        {
            // The ray runs from height 20 down to -20 and meets the Level layer alone. Its first
            // hit must be the perch itself, so a roof or prop of that layer above the perch would
            // fail the name check.
            Assert.True(Physics.Raycast(new Vector3(x, 20f, z), -Vector3.UnitY, out var hit, 40f, 1 << level), perch);
            Assert.Equal(perch, hit.Collider!.SceneObject.Name);
            Assert.Equal(y, hit.Point.Y, 2);
        }
    }

    [Theory]
    [InlineData(false, "bundles/tutorial/tutorial.scene.json: its TutorialTargetController needs the target template \"TutorialTarget.scene.json\" in bundles/assets")]
    [InlineData(true, "bundles/assets/TutorialTarget.scene.json: the target template has no sphere collider tagged \"TutorialTarget\"")]
    public void A_range_without_its_target_template_or_its_tagged_bullseye_stops_the_build(bool keepTemplate, string expected)
    {
        string repository = OutpostMapTests.RepositoryContent();
        foreach (string bundle in new[] { "tutorial", "assets", "sounds" })
        {
            foreach (string file in Directory.GetFiles(Path.Combine(repository, "bundles", bundle)))
                Write(Path.Combine("bundles", bundle, Path.GetFileName(file)), File.ReadAllBytes(file));
        }
        // The sounds the map names come from its bundle definition's paths; the guard is what is under test.
        Write("bundles/tutorial/bundle.json", """{ "dependencies": ["assets"] }""");
        string map = File.ReadAllText(Path.Combine(Content, "bundles", "tutorial", "tutorial.scene.json"));
        int sounds = map.IndexOf("\"name\": \"Sounds\"", StringComparison.Ordinal);
        // WithoutSounds removes nothing, without complaint, when no object has this name. This
        // check keeps a renamed object from letting the build stop for another reason.
        Assert.True(sounds > 0);
        string template = Path.Combine(Content, "bundles", "assets", "TutorialTarget.scene.json");
        if (keepTemplate)
            File.WriteAllText(template, File.ReadAllText(template).Replace("\"tag\": \"TutorialTarget\",", string.Empty, StringComparison.Ordinal));
        else
            File.Delete(template);
        Write("bundles/tutorial/tutorial.scene.json", WithoutSounds(map));

        var e = Assert.Throws<ContentBuildException>(() => ContentPacker.Pack(Content, Output, "c7"));
        Assert.Contains(expected, e.Message.Replace('\\', '/'), StringComparison.Ordinal);
    }

    // The map's sound tables name clips of the repository's shared sound folders, which this small copy leaves out.
    private static string WithoutSounds(string map)
    {
        // Drops everything up to the first line break, because the JSON object begins on the map's
        // second line.
        var text = map.Split('\n', 2)[1];
        var scene = System.Text.Json.Nodes.JsonNode.Parse(text)!.AsObject();
        var objects = scene["objects"]!.AsArray();
        // Runs backwards because RemoveAt moves later objects down: removing index 3 shifts 4 to
        // 3, which has already been visited.
        for (int i = objects.Count - 1; i >= 0; i--)
        {
            if ((string?)objects[i]!["name"] == "Sounds")
                objects.RemoveAt(i);
        }

        return scene.ToJsonString();
    }
}
