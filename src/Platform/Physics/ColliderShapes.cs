using System.Runtime.CompilerServices;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Ostrelan.Platform;

/// <summary>A Jitter2 shape that knows the collider it was made for, so tree proxies map back to scene objects.</summary>
internal interface IColliderShape
{
    Collider Owner { get; }
}

internal sealed class ColliderBoxShape(Collider owner, JVector size) : BoxShape(size), IColliderShape
{
    public Collider Owner { get; } = owner;
}

internal sealed class ColliderSphereShape(Collider owner, float radius) : SphereShape(radius), IColliderShape
{
    public Collider Owner { get; } = owner;
}

internal sealed class ColliderCapsuleShape(Collider owner, float radius, float length) : CapsuleShape(radius, length), IColliderShape
{
    public Collider Owner { get; } = owner;

    /// <summary>
    /// The ray against the capsule worked out directly (the stock test iterates on the support map, several times
    /// slower). As the stock test: a ray starting inside hits at 0 with no normal.
    /// </summary>
    public override bool LocalRayCast(in JVector origin, in JVector direction, out JVector normal, out float lambda)
    {
        normal = JVector.Zero;
        lambda = 0f;
        float r = Radius;
        float h = Length * 0.5f;
        float r2 = r * r;
        // Inside: within the radius of the axis segment.
        var nearest = new JVector(0f, Math.Clamp(origin.Y, -h, h), 0f);
        if ((origin - nearest).LengthSquared() <= r2)
            return true;
        float best = float.PositiveInfinity;
        JVector bestNormal = JVector.Zero;
        // The side: the infinite cylinder around the axis, kept where it lies between the caps.
        float a = direction.X * direction.X + direction.Z * direction.Z;
        if (a > 1e-20f)
        {
            float b = origin.X * direction.X + origin.Z * direction.Z;
            float c = origin.X * origin.X + origin.Z * origin.Z - r2;
            float disc = b * b - a * c;
            if (disc >= 0f)
            {
                float t = (-b - MathF.Sqrt(disc)) / a;
                float y = origin.Y + t * direction.Y;
                if (t >= 0f && y >= -h && y <= h)
                {
                    best = t;
                    bestNormal = new JVector(origin.X + t * direction.X, 0f, origin.Z + t * direction.Z);
                }
            }
        }
        // The caps: the first entry into either end sphere (an entry inside the side's span comes after the side's).
        for (int end = -1; end <= 1; end += 2)
        {
            var centre = new JVector(0f, end * h, 0f);
            var oc = origin - centre;
            float dd = direction.LengthSquared();
            float b = JVector.Dot(oc, direction);
            float c = oc.LengthSquared() - r2;
            float disc = b * b - dd * c;
            if (disc < 0f || dd <= 0f)
                continue;
            float t = (-b - MathF.Sqrt(disc)) / dd;
            if (t >= 0f && t < best)
            {
                best = t;
                bestNormal = oc + t * direction;
            }
        }
        if (float.IsPositiveInfinity(best))
            return false;
        lambda = best;
        normal = JVector.Normalize(bestNormal);
        return true;
    }
}

/// <summary>One triangle of a mesh collider; <see cref="SourceTriangle"/> indexes the mesh asset's triangle list.</summary>
internal sealed class ColliderTriangleShape(Collider owner, TriangleMesh mesh, int index, int sourceTriangle)
    : TriangleShape(mesh, index), IColliderShape
{
    // Lets a ray through a shared edge or corner hit (the stock test misses rays exactly on an edge of a grid).
    private const float EdgeTolerance = 1e-6f;

    public Collider Owner { get; } = owner;

    public int SourceTriangle { get; } = sourceTriangle;

    /// <summary>Front faces only (the side of cross(b - a, c - a)), edges and corners included.</summary>
    public override bool LocalRayCast(in JVector origin, in JVector direction, out JVector normal, out float lambda)
    {
        normal = JVector.Zero;
        lambda = 0f;
        var tri = Mesh.Indices[Index];
        var vertices = Mesh.Vertices;
        var a = vertices[tri.IndexA];
        var e1 = vertices[tri.IndexB] - a;
        var e2 = vertices[tri.IndexC] - a;
        var n = JVector.Cross(e1, e2);
        float facing = JVector.Dot(direction, n);
        if (!(facing < 0f))
            return false;
        var p = JVector.Cross(direction, e2);
        float det = JVector.Dot(e1, p);
        if (MathF.Abs(det) < 1e-20f)
            return false;
        float inv = 1f / det;
        var s = origin - a;
        float u = JVector.Dot(s, p) * inv;
        if (u < -EdgeTolerance || u > 1f + EdgeTolerance)
            return false;
        var q = JVector.Cross(s, e1);
        float v = JVector.Dot(direction, q) * inv;
        if (v < -EdgeTolerance || u + v > 1f + EdgeTolerance)
            return false;
        float t = JVector.Dot(e2, q) * inv;
        if (t < 0f)
            return false;
        lambda = t;
        normal = JVector.Normalize(n);
        return true;
    }
}

/// <summary>A collider's shape placed off its rigid body's origin (a child collider, a centre offset, a capsule axis).</summary>
internal sealed class ColliderOffsetShape(Collider owner, RigidBodyShape inner, JVector translation, JMatrix rotation)
    : TransformedShape(inner, translation, rotation), IColliderShape
{
    public Collider Owner { get; } = owner;

    /// <summary>
    /// Moves the shape on its body without working out its world box: Jitter2's setters of the translation and of
    /// the transformation each work it out, and a bone's sync set both and then refreshed the box for the tree,
    /// three times the work. The caller refreshes the box (<see cref="TreeRefresh"/>) before anything reads it.
    /// </summary>
    public void Place(in JVector translation, in JMatrix rotation, bool translate, bool rotate)
    {
        if (translate)
            TranslationField(this) = translation;
        if (rotate)
        {
            TransformationField(this) = rotation;
            // What the setter does besides the box: it notes whether the matrix is the identity or a rotation.
            Analyze(this);
        }
    }

    /// <summary>
    /// Puts the shape back into the tree with its box there stretched by <paramref name="sweep"/> and grown by
    /// <paramref name="slack"/> on every side (the tree takes its box from the shape's world box, widened by its
    /// margin); the shape keeps its exact world box.
    /// </summary>
    public void ReinsertSwept(DynamicTree tree, in JVector sweep, float slack = 0f)
    {
        var exact = WorldBoundingBox;
        var grow = new JVector(slack, slack, slack);
        WorldBoundingBox = new JBoundingBox(
            JVector.Min(exact.Min, exact.Min + sweep) - grow,
            JVector.Max(exact.Max, exact.Max + sweep) + grow);
        try
        {
            TreeRefresh.Reinsert(tree, this);
        }
        finally
        {
            WorldBoundingBox = exact;
        }
    }

    /// <summary>
    /// The world box of a placed box, sphere or capsule worked out from its axes: the stock box of a transformed
    /// shape comes from six searches of the support map, and a soldier's hit boxes are boxed again each time a
    /// bone moves them. Other shapes keep the stock box.
    /// </summary>
    public override void CalculateBoundingBox(in JQuaternion orientation, in JVector position, out JBoundingBox box)
    {
        if (OriginalShape is not (ColliderBoxShape or ColliderSphereShape or ColliderCapsuleShape))
        {
            base.CalculateBoundingBox(orientation, position, out box);
            return;
        }

        var m = Transformation;
        var body = orientation;
        var centre = position + JVector.Transform(Translation, body);
        JVector extent;
        switch (OriginalShape)
        {
            case ColliderBoxShape b:
            {
                var half = b.Size * 0.5f;
                extent = JVector.Abs(Axis(JVector.UnitX, m, body) * half.X) + JVector.Abs(Axis(JVector.UnitY, m, body) * half.Y)
                    + JVector.Abs(Axis(JVector.UnitZ, m, body) * half.Z);
                break;
            }
            case ColliderCapsuleShape c:
                extent = JVector.Abs(Axis(JVector.UnitY, m, body) * (c.Length * 0.5f)) + new JVector(c.Radius, c.Radius, c.Radius);
                break;
            default:
            {
                float r = ((ColliderSphereShape)OriginalShape).Radius;
                extent = new JVector(r, r, r);
                break;
            }
        }

        box = new JBoundingBox(centre - extent, centre + extent);
    }

    // A local axis of the inner shape in the world: through the placement on the body, then the body's turn.
    private static JVector Axis(in JVector axis, in JMatrix placement, in JQuaternion body) =>
        JVector.Transform(JVector.Transform(axis, placement), body);

    // Jitter2 (2.13) keeps these private; a version without them fails here at once, and the physics tests with it.
    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "translation")]
    private static extern ref JVector TranslationField(TransformedShape shape);

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "transformation")]
    private static extern ref JMatrix TransformationField(TransformedShape shape);

    [UnsafeAccessor(UnsafeAccessorKind.Method, Name = "AnalyzeTransformation")]
    private static extern void Analyze(TransformedShape shape);

    /// <summary>
    /// The ray in the inner shape's own frame through that shape's own test: a mesh triangle's (front faces only,
    /// edges included), and the direct box, sphere and capsule tests in place of the stock iteration on the
    /// support map. The transformation is a rotation, so its transpose undoes it.
    /// </summary>
    public override bool LocalRayCast(in JVector origin, in JVector direction, out JVector normal, out float lambda)
    {
        if (OriginalShape is not (ColliderTriangleShape or ColliderBoxShape or ColliderSphereShape or ColliderCapsuleShape))
            return base.LocalRayCast(origin, direction, out normal, out lambda);
        var m = Transformation;
        var o = JVector.TransposedTransform(origin - Translation, m);
        var d = JVector.TransposedTransform(direction, m);
        bool hit = OriginalShape.LocalRayCast(o, d, out var n, out lambda);
        normal = hit ? JVector.Transform(n, m) : JVector.Zero;
        return hit;
    }
}
