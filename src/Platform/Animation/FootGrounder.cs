using System.Numerics;

namespace Ostrelan.Platform.Animation;

/// <summary>
/// Puts the feet of an animated figure on the physics ground: each enabled leg looks for the ground under its foot,
/// the hips sink by the deepest step down, and each leg bends to keep its foot at its animated height above the
/// ground found there. Works on the figure's object (at its feet) after the animators have posed.
/// </summary>
public sealed class FootGrounder : AnimatorSolver
{
    public Transform? Hips { get; set; }

    public Leg Left { get; } = new();

    public Leg Right { get; } = new();

    /// <summary>Layers that count as ground; the figure's own colliders should not be among them.</summary>
    public int GroundLayers { get; set; } = Physics.DefaultRaycastLayers;

    /// <summary>The farthest the ground may lie above or below the figure's base and still be followed, metres.</summary>
    public float MaxStep { get; set; } = 0.45f;

    public float Weight { get; set; } = 1f;

    /// <summary>Whether feet turn to lie flat on sloping ground.</summary>
    public bool AlignToGround { get; set; } = true;

    internal override int SolveOrder => 0;

    /// <summary>Takes the humanoid bones of the animator on the same object.</summary>
    public void Setup(Animator animator)
    {
        Hips = animator.GetBoneTransform(HumanBodyBones.Hips);
        Left.SetFoot(animator.GetBoneTransform(HumanBodyBones.LeftFoot));
        Right.SetFoot(animator.GetBoneTransform(HumanBodyBones.RightFoot));
    }

    public override void Solve()
    {
        if (!IsActiveAndEnabled || Weight <= 0f || Hips is null || Hips.IsDestroyed)
            return;
        var up = Transform.Up;
        float baseHeight = Vector3.Dot(Transform.Position, up);
        bool leftHit = Left.Probe(up, baseHeight, MaxStep, GroundLayers);
        bool rightHit = Right.Probe(up, baseHeight, MaxStep, GroundLayers);
        if (!leftHit && !rightHit)
            return;

        float lowest = MathF.Min(leftHit ? Left.Offset : 0f, rightHit ? Right.Offset : 0f);
        if (lowest < 0f)
            Hips.Position += up * (lowest * Weight);
        if (leftHit)
            Left.Place(up, Weight, AlignToGround);
        if (rightHit)
            Right.Place(up, Weight, AlignToGround);
    }

    /// <summary>One leg: its three bones, a switch, and what the last probe found.</summary>
    public sealed class Leg
    {
        private Vector3 _footPosition;
        private Vector3 _normal;

        public bool Enabled { get; set; } = true;

        public Transform? Upper { get; set; }

        public Transform? Lower { get; set; }

        public Transform? Foot { get; set; }

        /// <summary>Height of the ground under the foot relative to the figure's base, from the last probe.</summary>
        public float Offset { get; private set; }

        public void SetFoot(Transform? foot)
        {
            Foot = foot;
            Lower = foot?.Parent;
            Upper = Lower?.Parent;
        }

        internal bool Probe(Vector3 up, float baseHeight, float maxStep, int layers)
        {
            if (!Enabled || Upper is null || Lower is null || Foot is null || Foot.IsDestroyed)
                return false;
            _footPosition = Foot.Position;
            float footHeight = Vector3.Dot(_footPosition, up) - baseHeight;
            var origin = _footPosition + up * (maxStep - footHeight);
            if (!Physics.Raycast(origin, -up, out var hit, maxStep * 2f, layers, QueryTriggerInteraction.Ignore))
                return false;
            Offset = Math.Clamp(Vector3.Dot(hit.Point, up) - baseHeight, -maxStep, maxStep);
            _normal = hit.Normal.LengthSquared() > 0f ? Vector3.Normalize(hit.Normal) : up;
            return true;
        }

        internal void Place(Vector3 up, float weight, bool align)
        {
            var footRotation = Foot!.Rotation;
            var target = _footPosition + up * Offset;
            var hint = Lower!.Position + (Lower.Position - (Upper!.Position + Foot.Position) * 0.5f);
            TwoBoneIK.Solve(Upper, Lower, Foot, target, hint, weight);
            var tilt = align ? TwoBoneIK.FromTo(up, _normal) : Quaternion.Identity;
            Foot.Rotation = Quaternion.Slerp(footRotation, tilt * footRotation, weight);
        }
    }
}
