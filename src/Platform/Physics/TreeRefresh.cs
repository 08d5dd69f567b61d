using System.Reflection;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;

namespace Ostrelan.Platform;

/// <summary>
/// Brings one moved shape's box in Jitter2's tree up to date before a query meets it, as cheaply as the
/// world's own step does. Jitter2's public <see cref="DynamicTree.Update{T}(T)"/> always takes the leaf out
/// and puts it back with a box exactly the shape's size, dropping and finding its pairs, so a body moved every
/// frame paid that for every shape every frame. Here a shape still inside its leaf's box costs nothing, and
/// one that left it is put back the way the step puts back moved shapes: in the same leaf, with a margin, its
/// new pairs added (pairs no longer touching are pruned by the step, as for any moving body).
/// </summary>
internal static class TreeRefresh
{
    private const BindingFlags Private = BindingFlags.NonPublic | BindingFlags.Instance;

    // The step's own reinsertion; null if a Jitter2 version lacks it (then the public update serves).
    private static readonly Action<DynamicTree, IDynamicTreeProxy>? Reinsert =
        typeof(DynamicTree).GetMethod("InternalAddRemoveProxy", Private, [typeof(IDynamicTreeProxy)])
            ?.CreateDelegate<Action<DynamicTree, IDynamicTreeProxy>>();

    private static readonly Action<DynamicTree, int, int>? AddPairs =
        typeof(DynamicTree).GetMethod("OverlapCheckAdd", Private, [typeof(int), typeof(int)])
            ?.CreateDelegate<Action<DynamicTree, int, int>>();

    public static void Refresh(DynamicTree tree, RigidBodyShape shape)
    {
        shape.UpdateWorldBoundingBox();
        IDynamicTreeProxy proxy = shape;
        if (tree.Nodes[proxy.NodePtr].ExpandedBox.Contains(shape.WorldBoundingBox))
            return;
        if (Reinsert is null || AddPairs is null)
        {
            tree.Update(shape);
            return;
        }

        Reinsert(tree, shape);
        AddPairs(tree, tree.Root, proxy.NodePtr);
    }
}
