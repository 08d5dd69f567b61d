/*
 * Ties a controller's clips to one object tree and turns weighted clip samples into the pose
 * written to it. The constructor resolves channels and curves to indexes into shared bone and
 * property arrays, records the rest pose and builds one LayerPose per layer. Each frame,
 * Accumulate adds samples to a layer's buffers; Compose then fills gaps with the rest pose, blends
 * the layers in order and writes the result. A layer must be cleared before its first Accumulate
 * of a frame, because samples are only ever added. The arrays are fixed at construction, so
 * objects added to the tree later are not picked up until a new binding is built.
 */
using System.Numerics;

namespace Ostrelan.Platform.Animation;

/// <summary>
/// An animator's hold on its object tree for one controller: the bones and properties its clips drive (found by
/// path once), their poses at bind time, and per-layer buffers that motions accumulate into. Allocates only when built.
/// </summary>
internal sealed class AnimatorBinding
{
    /// <summary>
    /// Compared by reference, because a binding's indexes fit the channel order of one particular
    /// clip object.
    /// </summary>
    private readonly Dictionary<AnimationClip, ClipBinding> _clips = new(ReferenceEqualityComparer.Instance);

    public readonly Transform Root;
    public readonly Transform[] Bones;
    public readonly Vector3[] DefaultPosition;
    public readonly Quaternion[] DefaultRotation;
    public readonly Vector3[] DefaultScale;
    public readonly PropertyTarget[] Properties;
    public readonly float[] DefaultProperty;
    public readonly LayerPose[] Layers;

    // The composed pose, written to the bones after the layers are combined.
    public readonly Vector3[] Position;
    public readonly Quaternion[] Rotation;
    public readonly Vector3[] Scale;
    public readonly float[] PropertyValue;

    public AnimatorBinding(Transform root, AnimatorController controller)
    {
        Root = root;
        var bones = new List<Transform>();
        var boneIndex = new Dictionary<Transform, int>(ReferenceEqualityComparer.Instance);
        var props = new List<PropertyTarget>();
        var propIndex = new Dictionary<(SceneObject, AnimatedProperty), int>();

        // A bone gets its index at first use and keeps it for all later clips. Two clips that both
        // move the hips therefore write to the same slot, which is what lets their samples be
        // summed.
        foreach (var clip in controller.AnimationClips)
        {
            var channels = clip.ChannelArray;
            var channelBones = new int[channels.Length];
            for (int i = 0; i < channels.Length; i++)
            {
                var t = Resolve(root, channels[i].Path);
                if (t is null)
                {
                    // Marks a channel whose object is not in this tree; Accumulate skips it and
                    // the rest of the clip still plays.
                    channelBones[i] = -1;
                    continue;
                }

                if (!boneIndex.TryGetValue(t, out int index))
                {
                    index = bones.Count;
                    bones.Add(t);
                    boneIndex[t] = index;
                }

                channelBones[i] = index;
            }

            var curves = clip.CurveArray;
            var curveTargets = new int[curves.Length];
            for (int i = 0; i < curves.Length; i++)
            {
                var t = Resolve(root, curves[i].Path);
                var target = t is null ? null : PropertyTarget.Create(t.SceneObject, curves[i].Property);
                if (target is null)
                {
                    curveTargets[i] = -1;
                    continue;
                }

                // Curves of several clips on one object and property share a slot. The target
                // created first is kept and later ones are dropped.
                var key = (t!.SceneObject, curves[i].Property);
                if (!propIndex.TryGetValue(key, out int index))
                {
                    index = props.Count;
                    props.Add(target);
                    propIndex[key] = index;
                }

                curveTargets[i] = index;
            }

            _clips[clip] = new ClipBinding(channelBones, curveTargets, clip.KeyTimes.Length);
        }

        Bones = bones.ToArray();
        Properties = props.ToArray();
        int n = Bones.Length;
        DefaultPosition = new Vector3[n];
        DefaultRotation = new Quaternion[n];
        DefaultScale = new Vector3[n];
        // The rest pose is whatever the bones hold at this moment. Built while a clip still poses
        // them, the binding would take that pose as rest, which is why Rebind calls
        // RestoreDefaults first.
        for (int i = 0; i < n; i++)
        {
            DefaultPosition[i] = Bones[i].LocalPosition;
            DefaultRotation[i] = Bones[i].LocalRotation;
            DefaultScale[i] = Bones[i].LocalScale;
        }

        DefaultProperty = new float[Properties.Length];
        for (int i = 0; i < Properties.Length; i++)
            DefaultProperty[i] = Properties[i].Read();

        Position = new Vector3[n];
        Rotation = new Quaternion[n];
        Scale = new Vector3[n];
        PropertyValue = new float[Properties.Length];

        var layers = controller.LayerArray;
        Layers = new LayerPose[layers.Length];
        for (int l = 0; l < layers.Length; l++)
        {
            // Masks are worked out once into flags per bone and property, so a mask edited later
            // has no effect on this binding. No mask lets everything through.
            var mask = layers[l].Mask;
            var boneMask = new bool[n];
            for (int i = 0; i < n; i++)
                boneMask[i] = mask is null || mask.Includes(Bones[i], root);
            var propMask = new bool[Properties.Length];
            for (int i = 0; i < propMask.Length; i++)
                propMask[i] = mask is null || mask.Includes(Properties[i].Object.Transform, root);
            Layers[l] = new LayerPose(n, Properties.Length, boneMask, propMask, layers[l].BlendingMode == AnimatorLayerBlendingMode.Additive);
        }
    }

    /// <summary>The object at a clip path: by the full path, else by its last name anywhere below (another rig depth).</summary>
    public static Transform? Resolve(Transform root, string path)
    {
        // An empty path means the animated object itself.
        if (path.Length == 0)
            return root;
        var found = root.Find(path);
        if (found is not null)
            return found;
        // For "Armature/Hips/Spine" with no such path, the search goes on for "Spine" alone; a
        // path without a slash is used whole.
        int slash = path.LastIndexOf('/');
        return FindDescendant(root, slash < 0 ? path : path[(slash + 1)..]);
    }

    /// <summary>
    /// Tests all direct children before descending, then takes the branches in turn. A direct child
    /// thus beats a deeper match, but below that the earlier branch wins: A/Arm/Hand is found
    /// before B/Hand. The root itself is not tested.
    /// </summary>
    public static Transform? FindDescendant(Transform root, string name)
    {
        foreach (var child in root.ChildList)
        {
            if (child.SceneObject.Name == name)
                return child;
        }

        foreach (var child in root.ChildList)
        {
            var found = FindDescendant(child, name);
            if (found is not null)
                return found;
        }

        return null;
    }

    public ClipBinding? BindingOf(AnimationClip clip) => _clips.GetValueOrDefault(clip);

    /// <summary>Adds one clip, sampled at <paramref name="time"/> seconds, with a weight into a layer's buffers.</summary>
    public void Accumulate(LayerPose layer, AnimationClip clip, float time, float weight)
    {
        // A clip the controller did not have at bind time adds nothing, not even to the total
        // weight.
        if (!_clips.TryGetValue(clip, out var binding))
            return;
        // Counts the clip's whole weight, even for bones it does not drive. With a walk at 0.75
        // that moves the hand and an idle at 0.25 that does not, the total is 1 and the hand's own
        // weight 0.75; Compose gives the missing 0.25 to the rest pose.
        layer.TotalWeight += weight;
        layer.Touched = true;
        var channels = clip.ChannelArray;
        var keyTimes = clip.KeyTimes;
        var ofChannel = clip.ChannelKeyTimes;
        var located = binding.Located;
        var fractions = binding.Fractions;
        // The scratch outlives the call, so keys found for an earlier time must be forgotten here,
        // or this sample would reuse them.
        located.AsSpan().Fill(-1);
        var boneMask = layer.BoneMask;
        var channelBones = binding.ChannelBones;
        for (int i = 0; i < channels.Length; i++)
        {
            int bone = channelBones[i];
            if (bone < 0 || !boneMask[bone])
                continue;
            var channel = channels[i];
            // Channels keyed at the same times share one search, which starts from where the last frame's ended.
            int list = ofChannel[i];
            int key = located[list];
            if (key < 0)
            {
                key = KeyframeSampler.Locate(keyTimes[list], clip.KeyTimesOrdered[list], time, ref binding.Hints[list], out fractions[list]);
                located[list] = key;
            }

            var v = channel.SampleAt(key, fractions[list]);
            switch (channel.Property)
            {
                case TransformProperty.Position:
                    // An additive layer sums offsets from the channel's first value: a first
                    // height of 1 and a sample of 1.2 add 0.2, and a clip that holds still adds
                    // nothing.
                    if (layer.Additive)
                        v -= channel.FirstValue();
                    layer.Position[bone] += weight * new Vector3(v.X, v.Y, v.Z);
                    layer.PositionWeight[bone] += weight;
                    break;
                case TransformProperty.Rotation:
                {
                    var q = new Quaternion(v.X, v.Y, v.Z, v.W);
                    // The offset goes after the inverse so that first * offset gives the sample
                    // back. Compose multiplies it on the right for the same reason; swapping
                    // either order would turn about the wrong axes.
                    if (layer.Additive)
                        q = channel.FirstInverse * q;

                    // Adds up components without normalizing; Compose restores unit length once
                    // all clips are in.
                    AddRotation(ref layer.Rotation[bone], q, weight);
                    layer.RotationWeight[bone] += weight;
                    break;
                }

                default:
                {
                    var s = new Vector3(v.X, v.Y, v.Z);
                    // Scale offsets are ratios, not differences: a first value of 2 and a sample
                    // of 3 give 1.5, which Compose multiplies onto the scale below.
                    if (layer.Additive)
                    {
                        var f = channel.FirstValue();
                        s = new Vector3(Ratio(s.X, f.X), Ratio(s.Y, f.Y), Ratio(s.Z, f.Z));
                    }

                    layer.Scale[bone] += weight * s;
                    layer.ScaleWeight[bone] += weight;
                    break;
                }
            }
        }

        var curves = clip.CurveArray;
        for (int i = 0; i < curves.Length; i++)
        {
            int target = binding.CurveTargets[i];
            if (target < 0 || !layer.PropertyMask[target])
                continue;
            float v = curves[i].Sample(time);
            if (layer.Additive)
                v -= curves[i].FirstValue();
            layer.Property[target] += weight * v;
            layer.PropertyWeight[target] += weight;
        }
    }

    /// <summary>Combines the layers (each already accumulated) into the composed pose and writes it to the objects.</summary>
    public void Compose(ReadOnlySpan<float> layerWeights)
    {
        int n = Bones.Length;
        // Starts from rest each frame, so a bone no layer drives goes back to its rest pose
        // instead of keeping the last one.
        Array.Copy(DefaultPosition, Position, n);
        Array.Copy(DefaultRotation, Rotation, n);
        Array.Copy(DefaultScale, Scale, n);
        Array.Copy(DefaultProperty, PropertyValue, PropertyValue.Length);

        // Order matters: each layer blends over the result of those before it, so an override
        // layer at full strength hides them on the bones it drives.
        for (int l = 0; l < Layers.Length; l++)
        {
            var layer = Layers[l];
            // Divides the sums into averages and, below 1, also weakens the layer: a layer weight
            // of 0.5 with a total of 0.6 gives w = 0.3. Totals above 1 are capped for w, as the
            // division already accounts for them.
            float total = layer.TotalWeight;
            // A side of a transition without a motion (an empty state) fades the layer out with it.
            float w = (l == 0 ? 1f : Math.Clamp(layerWeights[l], 0f, 1f)) * MathF.Min(1f, total);
            // Also keeps a zero total away from the divisions below.
            if (w <= 0f || total <= 0f)
                continue;
            bool additive = layer.Additive;
            // Spans of one length: the loop runs without a range check per access.
            var positionWeight = layer.PositionWeight.AsSpan(0, n);
            var rotationWeight = layer.RotationWeight.AsSpan(0, n);
            var scaleWeight = layer.ScaleWeight.AsSpan(0, n);
            var layerPosition = layer.Position.AsSpan(0, n);
            var layerRotation = layer.Rotation.AsSpan(0, n);
            var layerScale = layer.Scale.AsSpan(0, n);
            var position = Position.AsSpan(0, n);
            var rotation = Rotation.AsSpan(0, n);
            var scale = Scale.AsSpan(0, n);
            for (int b = 0; b < n; b++)
            {
                // Zero means the layer's clips did not drive this bone or its mask shuts it out;
                // the result of the layers below then stands.
                if (positionWeight[b] > 0f)
                {
                    var rest = additive ? Vector3.Zero : DefaultPosition[b];
                    // The weight the bone did not receive counts as rest. With a total of 1, a
                    // bone driven at 0.75 towards x = 4 has a sum of 3; with rest at x = 2 that
                    // gives (3 + 0.25 * 2) / 1 = 3.5.
                    var p = (layerPosition[b] + (total - positionWeight[b]) * rest) / total;
                    position[b] = additive ? position[b] + w * p : Vector3.Lerp(position[b], p, w);
                }

                if (rotationWeight[b] > 0f)
                {
                    var q = layerRotation[b];
                    // The same filling for rotations. There is no division by the total, since
                    // normalizing removes the length anyway.
                    AddRotation(ref q, additive ? Quaternion.Identity : DefaultRotation[b], total - rotationWeight[b]);
                    q = Quaternion.Normalize(q);
                    // An additive turn is scaled by moving from identity towards it by w, then
                    // applied in the bone's own space.
                    if (additive)
                        rotation[b] = Quaternion.Normalize(rotation[b] * (w >= 1f ? q : Quaternion.Slerp(Quaternion.Identity, q, w)));
                    else
                        rotation[b] = w >= 1f ? q : Quaternion.Slerp(rotation[b], q, w);
                }

                if (scaleWeight[b] > 0f)
                {
                    // Additive scale multiplies, so its neutral value is 1 and not 0: a ratio of
                    // 1.5 at w = 0.5 scales by 1.25.
                    var rest = additive ? Vector3.One : DefaultScale[b];
                    var s = (layerScale[b] + (total - scaleWeight[b]) * rest) / total;
                    scale[b] = additive ? scale[b] * Vector3.Lerp(Vector3.One, s, w) : Vector3.Lerp(scale[b], s, w);
                }
            }

            // Properties follow the rules of positions, with one float each.
            for (int p = 0; p < PropertyValue.Length; p++)
            {
                if (layer.PropertyWeight[p] <= 0f)
                    continue;
                float rest = layer.Additive ? 0f : DefaultProperty[p];
                float v = (layer.Property[p] + (total - layer.PropertyWeight[p]) * rest) / total;
                PropertyValue[p] = layer.Additive ? PropertyValue[p] + w * v : PropertyValue[p] + (v - PropertyValue[p]) * w;
            }
        }

        // One change per moved bone, none for a bone that holds still; a subtree already marked moved by a bone
        // above is not walked again.
        var bones = Bones.AsSpan(0, n);
        var composedPosition = Position.AsSpan(0, n);
        var composedRotation = Rotation.AsSpan(0, n);
        var composedScale = Scale.AsSpan(0, n);
        for (int b = 0; b < bones.Length; b++)
        {
            var bone = bones[b];
            // A bone destroyed since binding keeps its slot, because removing it would shift the
            // indexes the clips hold.
            if (!bone.IsDestroyed)
                bone.SetLocalPose(composedPosition[b], composedRotation[b], composedScale[b]);
        }

        // Every property is given a value each frame, its rest value when no layer drove it, so a
        // value other code puts there does not last.
        for (int p = 0; p < Properties.Length; p++)
            Properties[p].Write(PropertyValue[p]);
    }

    /// <summary>Puts every driven object back to its pose at bind time.</summary>
    public void RestoreDefaults()
    {
        for (int b = 0; b < Bones.Length; b++)
        {
            if (Bones[b].IsDestroyed)
                continue;
            Bones[b].SetLocalPose(DefaultPosition[b], DefaultRotation[b], DefaultScale[b]);
        }

        for (int p = 0; p < Properties.Length; p++)
            Properties[p].Write(DefaultProperty[p]);
    }

    /// <summary>
    /// A sum still all zeros has a dot product of 0, so the first quaternion goes in with its own
    /// sign and sets the hemisphere for those that follow.
    /// </summary>
    private static void AddRotation(ref Quaternion sum, Quaternion q, float weight)
    {
        // Keep every quaternion on the sum's hemisphere so opposite signs of one rotation do not cancel.
        if (sum.X * q.X + sum.Y * q.Y + sum.Z * q.Z + sum.W * q.W < 0f)
            weight = -weight;
        sum = new Quaternion(sum.X + q.X * weight, sum.Y + q.Y * weight, sum.Z + q.Z * weight, sum.W + q.W * weight);
    }

    /// <summary>
    /// A first scale close to 0 gives no usable ratio, so that axis counts as unchanged.
    /// </summary>
    private static float Ratio(float value, float reference) => MathF.Abs(reference) > 1e-6f ? value / reference : 1f;

    /// <summary>Where a clip's channels and curves land, and per list of its key times the key last found.</summary>
    internal sealed class ClipBinding(int[] channelBones, int[] curveTargets, int keyTimeLists)
    {
        /// <summary>
        /// Indexes into the binding's Bones, in channel order; CurveTargets does the same for
        /// Properties in curve order. -1 means no target.
        /// </summary>
        public readonly int[] ChannelBones = channelBones;
        public readonly int[] CurveTargets = curveTargets;
        /// <summary>
        /// There is one set per clip, even when two layers play it at different times. Hints carry
        /// over from one sample to the next, while Located has to be refilled for each.
        /// </summary>
        public readonly int[] Hints = new int[keyTimeLists];

        // Scratch of one sample: the key found per list (-1 before it is looked for) and the fraction past it.
        public readonly int[] Located = new int[keyTimeLists];
        public readonly float[] Fractions = new float[keyTimeLists];
    }
}

/// <summary>One layer's accumulation buffers: weighted sums of the motions it plays this frame.</summary>
internal sealed class LayerPose
{
    /// <summary>
    /// Bone arrays share the index of the binding's Bones and hold weighted sums, not poses; a
    /// value means something only together with its weight and the total.
    /// </summary>
    public readonly Vector3[] Position;
    public readonly Quaternion[] Rotation;
    public readonly Vector3[] Scale;
    public readonly float[] PositionWeight;
    public readonly float[] RotationWeight;
    public readonly float[] ScaleWeight;
    public readonly float[] Property;
    public readonly float[] PropertyWeight;
    public readonly bool[] BoneMask;
    public readonly bool[] PropertyMask;
    public readonly bool Additive;
    public float TotalWeight;

    /// <summary>Whether a motion has added to the buffers since they were last cleared.</summary>
    public bool Touched;

    public LayerPose(int bones, int properties, bool[] boneMask, bool[] propertyMask, bool additive)
    {
        Position = new Vector3[bones];
        Rotation = new Quaternion[bones];
        Scale = new Vector3[bones];
        PositionWeight = new float[bones];
        RotationWeight = new float[bones];
        ScaleWeight = new float[bones];
        Property = new float[properties];
        PropertyWeight = new float[properties];
        // Kept without copying; the binding builds a separate pair of masks for each layer.
        BoneMask = boneMask;
        PropertyMask = propertyMask;
        Additive = additive;
    }

    public void Clear()
    {
        TotalWeight = 0f;
        // A layer playing nothing (an empty state) has nothing to clear, frame after frame.
        if (!Touched)
            return;
        Touched = false;
        Array.Clear(Position);
        // Leaves all zeros rather than identity, since an identity here would count as one more
        // rotation of weight 1 in the sum.
        Array.Clear(Rotation);
        Array.Clear(Scale);
        Array.Clear(PositionWeight);
        Array.Clear(RotationWeight);
        Array.Clear(ScaleWeight);
        Array.Clear(Property);
        Array.Clear(PropertyWeight);
    }
}
