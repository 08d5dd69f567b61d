using System.Runtime.CompilerServices;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Ostrelan.Platform;

/// <summary>
/// Brings one moved shape's box in Jitter2's tree up to date before a query meets it, as cheaply as the
/// world's own step does. Jitter2's public <see cref="DynamicTree.Update{T}(T)"/> always takes the leaf out
/// and puts it back with a box exactly the shape's size, dropping and finding its pairs, so a body moved every
/// frame paid that for every shape every frame. Here a shape still inside its leaf's box costs nothing, and
/// one that left it is put back the way the step puts back moved shapes: in the same leaf, with a margin, its
/// new pairs added (pairs no longer touching are pruned by the step, as for any moving body).
/// </summary>
/// <remarks>
/// The step's own routines are private to Jitter2 (2.13): a version without them fails here at once, and
/// the physics tests with it.
/// </remarks>
internal static class TreeRefresh
{
    /// <param name="findPairs">False for a shape that pairs with nothing (its layer collides with none): every pair
    /// found would only be turned down by the filter, and the search was most of a moving shape's cost.</param>
    /// <param name="sweep">How far ahead along its way a moving shape's new box in the tree reaches (a kinematic
    /// body's next moves), beside the margin Jitter2 gives it; zero for Jitter2's box alone.</param>
    public static void Refresh(DynamicTree tree, RigidBodyShape shape, bool findPairs = true, JVector sweep = default)
    {
        shape.UpdateWorldBoundingBox();
        IDynamicTreeProxy proxy = shape;
        if (tree.Nodes[proxy.NodePtr].ExpandedBox.Contains(shape.WorldBoundingBox))
            return;
        if (shape is ColliderOffsetShape offset && (!sweep.Equals(JVector.Zero) || !findPairs))
            offset.ReinsertSwept(tree, sweep, findPairs ? 0f : QuerySlack);
        else
            Reinsert(tree, proxy);
        if (findPairs)
            AddPairs(tree, tree.Root, proxy.NodePtr);
    }

    /// <summary>
    /// Metres a query-only shape's box in the tree reaches past the shape, beside Jitter2's margin: a hit box on an
    /// animated bone swings by tens of centimetres about its body, and left the margin's tight box a few frames
    /// after each reinsertion; and a soldier's hit boxes are boxed again only at the next query that can meet them,
    /// some frames of walking and turning later. A query meets the wider box and tests the shape itself; no pair is
    /// ever made of it.
    /// </summary>
    public const float QuerySlack = 1f;

    /// <summary>Drops a slice of the pairs whose boxes no longer meet, as each step of the world does.</summary>
    public static void PrunePairs(DynamicTree tree) => Prune(tree);

    [UnsafeAccessor(UnsafeAccessorKind.Method, Name = "PruneInvalidPairs")]
    private static extern void Prune(DynamicTree tree);

    [UnsafeAccessor(UnsafeAccessorKind.Method, Name = "InternalAddRemoveProxy")]
    internal static extern void Reinsert(DynamicTree tree, IDynamicTreeProxy proxy);

    [UnsafeAccessor(UnsafeAccessorKind.Method, Name = "OverlapCheckAdd")]
    private static extern void AddPairs(DynamicTree tree, int index, int node);
}
