using System.Numerics;
using Ostrelan.Platform;

namespace Ostrelan.Game.Tests.Presentation.Visuals;

/// <summary>The preparation steps of leaf copies: the triangle sort for one viewing direction and the bounds of leaf cards.</summary>
public sealed class FoliagePreparationTests : GameTest
{
    // Four triangles along z: A at z = 2, B and C both at z = 0 (a tie), D at z = -3.
    private static readonly Vector3[] Vertices =
    [
        new(0, 0, 2), new(1, 0, 2), new(0, 1, 2),
        new(0, 0, 0), new(1, 0, 0), new(0, 1, 0),
        new(5, 0, 0), new(6, 0, 0), new(5, 1, 0),
        new(0, 0, -3), new(1, 0, -3), new(0, 1, -3),
    ];

    private static readonly int[] Triangles = [0, 1, 2, 3, 4, 5, 6, 7, 8, 9, 10, 11];

    private const int A = 0, B = 3, C = 6, D = 9;

    private static int[] Order(int[] sorted) => Enumerable.Range(0, sorted.Length / 3).Select(t => sorted[t * 3]).ToArray();

    public static TheoryData<Vector3, int[]> Directions => new()
    {
        // Towards a camera at +z: the far side (-z) first, the tie in its original order.
        { Vector3.UnitZ, [D, B, C, A] },
        { -Vector3.UnitZ, [A, B, C, D] },
        // Sideways along +x only C stands apart; the others tie at x = 1/3 and keep their order.
        { Vector3.UnitX, [A, B, D, C] },
    };

    [Theory]
    [MemberData(nameof(Directions))]
    public void Triangles_sort_far_to_near_for_the_direction_and_ties_keep_their_order(Vector3 direction, int[] expected)
    {
        var sorted = TransparentFoliageSwitcher.SortTris(Triangles, Vertices, direction);

        Assert.Equal(expected, Order(sorted));
        Assert.Equal(Triangles.Order(), sorted.Order());
        Assert.Equal(sorted, TransparentFoliageSwitcher.SortTris(Triangles, Vertices, direction));
    }

    [Fact]
    public void Many_tied_triangles_sort_the_same_way_every_time_in_their_given_order()
    {
        // Leaf cards: both triangles of a card share its centre, and every card sits at the same depth.
        var vertices = Enumerable.Range(0, 200).Select(i => new Vector3(i % 7, i % 5, 1f)).ToArray();
        var triangles = Enumerable.Range(0, 600).Select(i => (i * 37) % 200).ToArray();
        var first = TransparentFoliageSwitcher.SortTris(triangles, vertices, Vector3.UnitZ);

        Assert.Equal(triangles, first);
        Assert.Equal(first, TransparentFoliageSwitcher.SortTris(triangles, vertices, Vector3.UnitZ));
    }

    [Fact]
    public void A_broken_triangle_list_is_refused()
    {
        Assert.Throws<ArgumentException>(() => TransparentFoliageSwitcher.SortTris([0, 1], Vertices, Vector3.UnitZ));
        Assert.Throws<ArgumentException>(() => TransparentFoliageSwitcher.SortTris([0, 1, 99], Vertices, Vector3.UnitZ));
        Assert.Throws<ArgumentException>(() => TransparentFoliageSwitcher.SortTris(Triangles, Vertices, Vector3.Zero));
    }

    private static MeshRenderer Leaves(Vector3[] vertices, Vector2[] offsets, float scale, Vector3 position)
    {
        var so = new SceneObject("Leaves");
        so.Transform.Position = position;
        so.AddComponent<MeshFilter>().SharedMesh = new Mesh("Leaves") { Vertices = vertices, Uv2 = offsets, Triangles = [0, 1, 2] };
        var material = new Material("Lit");
        material.SetFloat("_ScaleLeafs", scale);
        var renderer = so.AddComponent<MeshRenderer>();
        renderer.SharedMaterial = material;
        return renderer;
    }

    [Fact]
    public void Fixed_bounds_hold_every_card_corner_spread_by_the_leaf_scale()
    {
        // Three corners of one card at its centre (1, 2, 3), spread by (-1, -1), (1, -1) and (1, 1) times 0.5.
        var renderer = Leaves([new(1, 2, 3), new(1, 2, 3), new(1, 2, 3)], [new(-1, -1), new(1, -1), new(1, 1)], 0.5f, new Vector3(10, 0, 0));
        TransparentFoliageSwitcher.FixBounds(renderer);

        var bounds = renderer.Mesh!.Bounds;
        // World points: (11, 2, 3) - 0.5 × (u, v, u): x and z from 10.5 to 11.5, y from 1.5 to 2.5; back in the object's space.
        Assert.Equal(new Vector3(1, 2, 3), bounds.Center);
        Assert.Equal(new Vector3(1, 1, 1), bounds.Size);
        Assert.Empty(Errors);
    }

    [Fact]
    public void A_mesh_without_second_coordinates_is_logged_and_keeps_its_bounds()
    {
        var renderer = Leaves([new(0, 0, 0), new(1, 0, 0), new(0, 1, 0)], [], 0.5f, Vector3.Zero);
        var before = renderer.Mesh!.Bounds;
        TransparentFoliageSwitcher.FixBounds(renderer);

        Assert.Equal(before, renderer.Mesh.Bounds);
        Assert.Single(Errors, e => e.Contains("second texture coordinates", StringComparison.Ordinal));
    }
}
