/*
 * Checks committed foliage content against the code that uses it: the leaf copy models as
 * GltfLoader delivers them, and the references in the outpost's scene file. The model test takes
 * file suffixes and viewing directions from TransparentFoliageSwitcher, so a change to their order
 * there calls for new models. The scene test reads the JSON directly and loads no scene.
 */
using System.Numerics;
using System.Text.Json.Nodes;
using System.Text.RegularExpressions;
using Ostrelan.ContentTool;
using Ostrelan.Platform;

namespace Ostrelan.Game.Tests.Presentation.Visuals;

/// <summary>The committed leaf copies as the game loads them, and the outpost's foliage as its scene file sets it up.</summary>
public sealed partial class FoliageContentTests : GameTest
{
    public static TheoryData<string, int> Copies()
    {
        var data = new TheoryData<string, int>();
        foreach (string kind in new[] { "oak", "bush" })
        {
            for (int i = 0; i < 4; i++)
                data.Add(kind + TransparentFoliageSwitcher.dirs[i], i);
        }

        return data;
    }

    [Theory]
    [MemberData(nameof(Copies))]
    public void A_leaf_copy_loads_blended_with_its_offsets_bounds_and_triangles_far_to_near_for_its_side(string name, int index)
    {
        var model = GltfLoader.Load(Path.Combine(RepositoryContent.Root, "models", "foliage", name + ".glb"))!;
        var mesh = Assert.Single(model.Meshes);
        var material = Assert.Single(model.Materials);

        Assert.True(material.IsTransparent);
        Assert.Equal(0.42f, material.GetFloat("_ScaleLeafs"), 4);
        Assert.Equal(mesh.VertexCount, mesh.Uv2.Length);
        // The fixed bounds reach past the cards' centres by the spread.
        var plain = Bounds.FromMinMax(mesh.Vertices.Aggregate(Vector3.Min), mesh.Vertices.Aggregate(Vector3.Max));
        Assert.True(mesh.Bounds.Size.X > plain.Size.X + 0.4f && mesh.Bounds.Size.Y > plain.Size.Y + 0.4f, $"{mesh.Bounds} against {plain}");

        var toCamera = TransparentFoliageSwitcher.DirectionOf(index, FoliageContent.Forward, FoliageContent.Up);
        // Each triangle is represented by its first vertex, projected on the direction towards the
        // camera. A smaller value is farther away, so ascending depths mean far to near, the order
        // blending needs.
        var depths = Enumerable.Range(0, mesh.TriangleCount)
            .Select(t => Vector3.Dot(mesh.Vertices[mesh.Triangles[t * 3]], toCamera)).ToArray();
        Assert.Equal(depths.Order(), depths);
        Assert.Empty(Errors);
    }

    /// <summary>
    /// The scene file may hold line comments, which the JSON parser rejects by default. The match
    /// runs to the end of the line wherever it starts, so strings in the scene must not contain two
    /// slashes.
    /// </summary>
    [GeneratedRegex("//.*")]
    private static partial Regex LineComment();

    [Fact]
    public void Every_switcher_of_the_outpost_names_four_copies_of_its_own()
    {
        string text = File.ReadAllText(Path.Combine(RepositoryContent.Root, "bundles", "outpost", "outpost.scene.json"));
        var scene = JsonNode.Parse(LineComment().Replace(text, ""))!;
        var foliage = scene["objects"]!.AsArray().Single(o => (string?)o!["name"] == "Foliage")!;
        int trees = 0;
        foreach (var tree in foliage["children"]!.AsArray())
        {
            var switcher = tree!["components"]!.AsArray().SingleOrDefault(c => (string?)c!["type"] == nameof(TransparentFoliageSwitcher));
            // Foliage objects without a switcher are allowed and not counted.
            if (switcher is null)
                continue;
            trees++;
            string name = (string)tree["name"]!;
            var refs = switcher["fields"]!["ms"]!.AsArray().Select(r => (string)r!["object"]!).ToArray();
            var children = tree["children"]!.AsArray().Select(c => $"Foliage/{name}/{(string)c!["name"]!}").ToArray();
            Assert.Equal(4, refs.Length);
            // References are full scene paths and must match the children in order: entry i is the
            // tree's own child i, and with exactly four entries the tree can have no further
            // children.
            Assert.Equal(children, refs);
        }

        // Keeps the test from passing when the loop found no switchers to check.
        Assert.True(trees >= 4, $"only {trees} foliage objects");
    }
}
