namespace Ostrelan.Platform.Animation;

public sealed partial class Animator
{
    private static readonly string[] HumanBoneNames = Enum.GetNames<HumanBodyBones>();

    public string GetLayerName(int layer) => _controller!.LayerArray[layer].Name;

    public int GetLayerIndex(string name)
    {
        var layers = _controller?.LayerArray ?? [];
        for (int i = 0; i < layers.Length; i++)
        {
            if (layers[i].Name == name)
                return i;
        }

        return -1;
    }

    public float GetLayerWeight(int layer) => layer >= 0 && layer < _layers.Length ? _layers[layer].Weight : 0f;

    /// <summary>The base layer always counts fully, whatever its weight says.</summary>
    public void SetLayerWeight(int layer, float weight)
    {
        if (layer >= 0 && layer < _layers.Length && float.IsFinite(weight))
            _layers[layer].Weight = Math.Clamp(weight, 0f, 1f);
    }

    public AnimatorStateInfo GetCurrentAnimatorStateInfo(int layer)
    {
        if (layer < 0 || layer >= _layers.Length)
            return default;
        var p = _layers[layer];
        return Info(p, p.Current, p.CurrentTime);
    }

    /// <summary>The state a transition leads to; an empty info outside transitions.</summary>
    public AnimatorStateInfo GetNextAnimatorStateInfo(int layer)
    {
        if (layer < 0 || layer >= _layers.Length || _layers[layer].Next is null)
            return default;
        var p = _layers[layer];
        return Info(p, p.Next, p.NextTime);
    }

    public bool IsInTransition(int layer) => layer >= 0 && layer < _layers.Length && _layers[layer].InTransition;

    /// <summary>Fills <paramref name="clips"/> (cleared first) with the current state's clips and their weights in it.</summary>
    public void GetCurrentAnimatorClipInfo(int layer, List<AnimatorClipInfo> clips)
    {
        clips.Clear();
        if (layer >= 0 && layer < _layers.Length)
            _layers[layer].CollectClips(_layers[layer].Current, clips);
    }

    public void GetNextAnimatorClipInfo(int layer, List<AnimatorClipInfo> clips)
    {
        clips.Clear();
        if (layer >= 0 && layer < _layers.Length)
            _layers[layer].CollectClips(_layers[layer].Next, clips);
    }

    /// <summary>Jumps to a state at once; a negative layer means the first layer that has it.</summary>
    public void Play(string stateName, int layer = -1, float normalizedTime = 0f)
    {
        if (TryFindState(stateName, layer, out var player, out var state))
            player.Play(state, normalizedTime);
    }

    /// <summary>Blends to a state over <paramref name="duration"/> seconds.</summary>
    public void CrossFade(string stateName, float duration, int layer = -1, float normalizedTime = 0f)
    {
        if (TryFindState(stateName, layer, out var player, out var state))
            player.CrossFade(state, duration, normalizedTime);
    }

    /// <summary>The bone of a humanoid skeleton, found by its humanoid name below this object; null when absent.</summary>
    public Transform? GetBoneTransform(HumanBodyBones bone)
    {
        if (_humanBones is null)
        {
            _humanBones = new Transform?[HumanBoneNames.Length];
            for (int i = 0; i < HumanBoneNames.Length; i++)
                _humanBones[i] = AnimatorBinding.FindDescendant(Transform, HumanBoneNames[i]);
        }

        var t = _humanBones[(int)bone];
        return t is null || t.IsDestroyed ? null : t;
    }

    /// <summary>A bone or point by its object name below this object; null when absent.</summary>
    public Transform? FindBone(string name) => AnimatorBinding.FindDescendant(Transform, name);

    private AnimatorStateInfo Info(LayerPlayer p, AnimatorState? state, double time) =>
        state is null ? default : new AnimatorStateInfo(state, (float)time, p.MotionLength(state.Motion), p.StateSpeed(state));

    private bool TryFindState(string stateName, int layer, out LayerPlayer player, out AnimatorState state)
    {
        for (int i = 0; i < _layers.Length; i++)
        {
            if (layer >= 0 && i != layer)
                continue;
            var found = _layers[i].Layer.StateMachine.FindState(stateName);
            if (found is not null)
            {
                player = _layers[i];
                state = found;
                return true;
            }
        }

        PlatformLog.LogWarning($"Animator '{Name}': no state '{stateName}'{(layer >= 0 ? $" in layer {layer}" : string.Empty)}.", this);
        player = null!;
        state = null!;
        return false;
    }
}
