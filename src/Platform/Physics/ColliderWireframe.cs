/*
 * Turns the shapes held by the physics world into world-space line segments. Collect syncs the
 * world, then walks the colliders, giving each one color for all its shapes. Mesh triangles are
 * limited by distance and count and take their corners from MeshCollider.WorldTriangle; other
 * shapes go to Outline, which builds points in the shape's local space and places them with its
 * pose. Segments are appended to the caller's list, which is not cleared here, so a caller that
 * redraws must empty it first.
 */
using System.Numerics;
using Jitter2.Collision.Shapes;

namespace Ostrelan.Platform;

/// <summary>A line of a collider's outline in world space, for debug drawing.</summary>
internal readonly record struct WireSegment(Vector3 A, Vector3 B, Color Color);

/// <summary>
/// Outlines of the colliders as the physics world holds them (so the drawing shows what queries and contacts
/// really use): static geometry green, triggers yellow, dynamic bodies cyan, kinematic bodies magenta.
/// Mesh triangles are outlined only near the viewer, and only so many, to keep a level drawable.
/// </summary>
internal static class ColliderWireframe
{
    public static readonly Color StaticColor = new(0.2f, 0.9f, 0.3f);
    public static readonly Color TriggerColor = new(1f, 0.85f, 0.1f);
    public static readonly Color DynamicColor = new(0.2f, 0.8f, 1f);
    public static readonly Color KinematicColor = new(1f, 0.3f, 0.9f);

    /// <summary>
    /// Segments in a full turn; Circle gives shorter arcs their share.
    /// </summary>
    private const int CircleSegments = 16;

    /// <summary>Appends the outlines of every collider of the current world; nothing when physics never started.</summary>
    public static void Collect(List<WireSegment> into, Vector3 viewer, float meshRadius = 40f, int maxTriangles = 20000)
    {
        var world = PhysicsWorld.Existing;
        if (world is null || world.IsDisposed)
            return;
        world.EnsureSynced();
        int triangles = 0;
        float radiusSquared = meshRadius * meshRadius;
        foreach (var c in world.Colliders)
        {
            var color = ColorOf(c);
            foreach (var shape in c.Shapes)
            {
                // A triangle may sit inside an offset shape, so both forms are matched here;
                // Outline has no case for triangles and would draw nothing.
                if (shape is ColliderTriangleShape or ColliderOffsetShape { OriginalShape: ColliderTriangleShape })
                {
                    // Skips instead of returning at the limit, so boxes, spheres and capsules
                    // later in the walk are still outlined.
                    if (triangles >= maxTriangles || !MeshCollider.WorldTriangle(shape, out var a, out var b, out var cc))
                        continue;
                    if (Vector3.DistanceSquared((a + b + cc) / 3f, viewer) > radiusSquared)
                        continue;
                    // Counted after both tests, so skipped triangles use up none of the limit;
                    // 20000 triangles give at most 60000 segments.
                    triangles++;
                    into.Add(new WireSegment(a, b, color));
                    into.Add(new WireSegment(b, cc, color));
                    into.Add(new WireSegment(cc, a, color));
                    continue;
                }

                Outline(shape, color, into);
            }
        }
    }

    private static Color ColorOf(Collider c)
    {
        // Tested before the rigid body, so a trigger on a moving body stays yellow.
        if (c.IsTrigger)
            return TriggerColor;
        if (c.Attached is { } rb)
            return rb.IsKinematic ? KinematicColor : DynamicColor;
        return StaticColor;
    }

    private static void Outline(RigidBodyShape shape, Color color, List<WireSegment> into)
    {
        if (!PhysicsWorld.ShapePose(shape, out var position, out var rotation, out var inner))
            return;

        Vector3 P(Vector3 local) => position + Vector3.Transform(local, rotation);

        switch (inner)
        {
            case BoxShape box:
            {
                var h = box.Size.ToV() * 0.5f;
                Span<Vector3> k = stackalloc Vector3[8];
                // Bits 0, 1 and 2 of i pick the sign of X, Y and Z: corner 5 (binary 101) is
                // (+h.X, -h.Y, +h.Z).
                for (int i = 0; i < 8; i++)
                    k[i] = P(new Vector3((i & 1) == 0 ? -h.X : h.X, (i & 2) == 0 ? -h.Y : h.Y, (i & 4) == 0 ? -h.Z : h.Z));
                // Corners differ by one bit along each edge.
                for (int i = 0; i < 8; i++)
                {
                    for (int bit = 1; bit < 8; bit <<= 1)
                    {
                        // Starting only from the corner whose bit is clear adds each edge once: 12
                        // segments, not 24.
                        if ((i & bit) == 0)
                            into.Add(new WireSegment(k[i], k[i | bit], color));
                    }
                }

                break;
            }
            case SphereShape sphere:
                Circle(P, Vector3.Zero, Vector3.UnitX, Vector3.UnitY, sphere.Radius, 0f, MathF.Tau, color, into);
                Circle(P, Vector3.Zero, Vector3.UnitY, Vector3.UnitZ, sphere.Radius, 0f, MathF.Tau, color, into);
                Circle(P, Vector3.Zero, Vector3.UnitZ, Vector3.UnitX, sphere.Radius, 0f, MathF.Tau, color, into);
                break;
            case CapsuleShape capsule:
            {
                // Length spans the cap centers along local Y, without the radius: length 2 and
                // radius 0.5 put the centers at ±1 and the tips at ±1.5.
                float r = capsule.Radius, half = capsule.Length * 0.5f;
                var top = new Vector3(0f, half, 0f);
                var bottom = -top;
                Circle(P, top, Vector3.UnitX, Vector3.UnitZ, r, 0f, MathF.Tau, color, into);
                Circle(P, bottom, Vector3.UnitX, Vector3.UnitZ, r, 0f, MathF.Tau, color, into);
                foreach (var side in (ReadOnlySpan<Vector3>)[Vector3.UnitX, -Vector3.UnitX, Vector3.UnitZ, -Vector3.UnitZ])
                    into.Add(new WireSegment(P(top + side * r), P(bottom + side * r), color));
                // Half circles over the caps, in the two upright planes.
                Circle(P, top, Vector3.UnitX, Vector3.UnitY, r, 0f, MathF.PI, color, into);
                Circle(P, top, Vector3.UnitZ, Vector3.UnitY, r, 0f, MathF.PI, color, into);
                // With v turned to -Y, the same sweep from 0 to pi bulges downward.
                Circle(P, bottom, Vector3.UnitX, -Vector3.UnitY, r, 0f, MathF.PI, color, into);
                Circle(P, bottom, Vector3.UnitZ, -Vector3.UnitY, r, 0f, MathF.PI, color, into);
                break;
            }
        }
    }

    /// <summary>
    /// Angle 0 lies along u and a quarter turn along v, so the two must be perpendicular unit
    /// vectors for a round result.
    /// </summary>
    private static void Circle(Func<Vector3, Vector3> place, Vector3 center, Vector3 u, Vector3 v, float radius, float from, float to,
        Color color, List<WireSegment> into)
    {
        // A full turn gives 16 segments, a half turn 8.
        int segments = Math.Max(2, (int)MathF.Ceiling(CircleSegments * (to - from) / MathF.Tau));
        var previous = place(center + (u * MathF.Cos(from) + v * MathF.Sin(from)) * radius);
        for (int i = 1; i <= segments; i++)
        {
            // Computed from i rather than summed up, so rounding errors do not build up along the
            // arc.
            float a = from + (to - from) * i / segments;
            var next = place(center + (u * MathF.Cos(a) + v * MathF.Sin(a)) * radius);
            into.Add(new WireSegment(previous, next, color));
            previous = next;
        }
    }
}
