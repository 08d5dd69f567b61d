/*
 * Stores the animator's parameter values and gives typed access to them by name or hash. Three
 * arrays run parallel to the controller's parameter array, and a parameter's declared type decides
 * which of them holds its live value. Public methods hash the name and pass it on only for the
 * warning text; the private overloads get the index from Find, which checks the type. Holds tests
 * a condition against these values and ConsumeTrigger clears the trigger behind one.
 * ResetParameters must run whenever the controller changes, since the indexes come from its
 * parameter list.
 */
namespace Ostrelan.Platform.Animation;

public sealed partial class Animator
{
    /// <summary>
    /// Each array has a slot for every parameter, whatever its type, so one index fits all three.
    /// </summary>
    private float[] _floats = [];
    private int[] _ints = [];
    private bool[] _bools = [];
    private HashSet<int>? _reportedParameters;

    /// <summary>The stable hash of a parameter or state name (32-bit FNV-1a of its UTF-16 code units).</summary>
    public static int StringToHash(string name)
    {
        // The multiplications are meant to wrap at 32 bits; unchecked keeps them from throwing
        // where overflow checks are on.
        unchecked
        {
            uint hash = 2166136261;
            foreach (char c in name ?? string.Empty)
            {
                // Low byte first, then high byte, so all 16 bits count. For 'A' (65) the second
                // step XORs 0 but still multiplies, and leaving it out would change the hash.
                hash = (hash ^ (byte)c) * 16777619;
                hash = (hash ^ (byte)(c >> 8)) * 16777619;
            }

            return (int)hash;
        }
    }

    public int ParameterCount => _controller?.ParameterArray.Length ?? 0;

    /// <summary>
    /// Needs a controller and an index from 0 to ParameterCount - 1; it throws otherwise.
    /// </summary>
    public AnimatorControllerParameter GetParameter(int index) => _controller!.ParameterArray[index];

    /// <summary>
    /// Asks IndexOf directly, so a missing name logs no warning, and a parameter of any type
    /// counts.
    /// </summary>
    public bool HasParameter(string name) => IndexOf(StringToHash(name)) >= 0;

    public bool HasParameter(int hash) => IndexOf(hash) >= 0;

    public void SetFloat(string name, float value) => SetFloat(StringToHash(name), value, name);

    public void SetFloat(int hash, float value) => SetFloat(hash, value, null);

    public float GetFloat(string name) => GetFloat(StringToHash(name), name);

    public float GetFloat(int hash) => GetFloat(hash, null);

    public void SetInteger(string name, int value) => SetInteger(StringToHash(name), value, name);

    public void SetInteger(int hash, int value) => SetInteger(hash, value, null);

    public int GetInteger(string name) => GetInteger(StringToHash(name), name);

    public int GetInteger(int hash) => GetInteger(hash, null);

    public void SetBool(string name, bool value) => SetBool(StringToHash(name), value, name);

    public void SetBool(int hash, bool value) => SetBool(hash, value, null);

    public bool GetBool(string name) => GetBool(StringToHash(name), name);

    public bool GetBool(int hash) => GetBool(hash, null);

    /// <summary>Sets a trigger; it stays set until a transition consumes it or it is reset.</summary>
    public void SetTrigger(string name) => SetTrigger(StringToHash(name), true, name);

    public void SetTrigger(int hash) => SetTrigger(hash, true, null);

    public void ResetTrigger(string name) => SetTrigger(StringToHash(name), false, name);

    public void ResetTrigger(int hash) => SetTrigger(hash, false, null);

    /// <summary>
    /// Does no type check: for a parameter that is not a Float, this slot holds only the default
    /// copied at reset, not the live value.
    /// </summary>
    internal float FloatAt(int index) => _floats[index];

    /// <summary>
    /// Tests without consuming, so a trigger stays set until ConsumeTrigger. With no controller or
    /// an unknown parameter the answer is false, even for IfNot and NotEqual.
    /// </summary>
    internal bool Holds(AnimatorCondition c)
    {
        if (_controller is null)
            return false;
        int i = c.ParameterIndex(_controller);
        if (i < 0)
            return false;
        var type = _controller.ParameterArray[i].Type;
        // Bools and triggers become 1 or 0, so the numeric modes work on them too: Greater with a
        // threshold of 0.5 holds when the flag is set.
        float value = type switch
        {
            AnimatorControllerParameterType.Float => _floats[i],
            AnimatorControllerParameterType.Int => _ints[i],
            _ => _bools[i] ? 1f : 0f,
        };
        // Equality on an Int compares integers, because a float cannot hold each int above
        // 16777216. The threshold is rounded first, halves going to the even number: 2.5 matches 2
        // and 3.5 matches 4. Other types compare exactly, without a tolerance.
        return c.Mode switch
        {
            AnimatorConditionMode.If => value != 0f,
            AnimatorConditionMode.IfNot => value == 0f,
            AnimatorConditionMode.Greater => value > c.Threshold,
            AnimatorConditionMode.Less => value < c.Threshold,
            AnimatorConditionMode.Equals => type == AnimatorControllerParameterType.Int ? _ints[i] == (int)MathF.Round(c.Threshold) : value == c.Threshold,
            AnimatorConditionMode.NotEqual => type == AnimatorControllerParameterType.Int ? _ints[i] != (int)MathF.Round(c.Threshold) : value != c.Threshold,
            _ => false,
        };
    }

    internal void ConsumeTrigger(AnimatorCondition c)
    {
        int i = _controller is null ? -1 : c.ParameterIndex(_controller);
        // A condition may also test a Bool, which lives in the same array and must keep its value.
        if (i >= 0 && _controller!.ParameterArray[i].Type == AnimatorControllerParameterType.Trigger)
            _bools[i] = false;
    }

    private void ResetParameters()
    {
        var parameters = _controller?.ParameterArray ?? [];
        _floats = new float[parameters.Length];
        _ints = new int[parameters.Length];
        _bools = new bool[parameters.Length];
        for (int i = 0; i < parameters.Length; i++)
        {
            _floats[i] = parameters[i].DefaultFloat;
            _ints[i] = parameters[i].DefaultInt;
            // A trigger starts unset even if its default says true, so a reset cannot fire a
            // transition by itself.
            _bools[i] = parameters[i].Type != AnimatorControllerParameterType.Trigger && parameters[i].DefaultBool;
        }
    }

    /// <summary>
    /// The first parameter with the hash wins; -1 means none has it or there is no controller.
    /// </summary>
    private int IndexOf(int hash)
    {
        var parameters = _controller?.ParameterArray;
        if (parameters is null)
            return -1;
        for (int i = 0; i < parameters.Length; i++)
        {
            if (parameters[i].NameHash == hash)
                return i;
        }

        return -1;
    }

    /// <summary>
    /// Gives the index when the type fits, else warns and gives -1, on which setters drop the value
    /// and getters return 0 or false.
    /// </summary>
    private int Find(int hash, AnimatorControllerParameterType type, string? name)
    {
        int i = IndexOf(hash);
        // A trigger also passes as a Bool, so SetBool and GetBool work on it. The reverse does not
        // hold: SetTrigger on a Bool is refused.
        if (i >= 0 && (_controller!.ParameterArray[i].Type == type
                       || (type == AnimatorControllerParameterType.Bool && _controller.ParameterArray[i].Type == AnimatorControllerParameterType.Trigger)))
            return i;
        Report(hash, i < 0 ? $"Parameter '{name ?? hash.ToString()}' does not exist." : $"Parameter '{name ?? hash.ToString()}' is not a {type}.");
        return -1;
    }

    private void Report(int hash, string message)
    {
        // Once per parameter and animator: a missing parameter asked for every frame would flood the log.
        _reportedParameters ??= new HashSet<int>();
        // Keyed by hash alone, so after one message about a parameter a different one about it is
        // not logged.
        if (_reportedParameters.Add(hash))
            PlatformLog.LogWarning($"Animator '{Name}': {message}", this);
    }

    private void SetFloat(int hash, float value, string? name)
    {
        int i = Find(hash, AnimatorControllerParameterType.Float, name);
        if (i >= 0)
            _floats[i] = value;
    }

    private float GetFloat(int hash, string? name)
    {
        int i = Find(hash, AnimatorControllerParameterType.Float, name);
        return i >= 0 ? _floats[i] : 0f;
    }

    private void SetInteger(int hash, int value, string? name)
    {
        int i = Find(hash, AnimatorControllerParameterType.Int, name);
        if (i >= 0)
            _ints[i] = value;
    }

    private int GetInteger(int hash, string? name)
    {
        int i = Find(hash, AnimatorControllerParameterType.Int, name);
        return i >= 0 ? _ints[i] : 0;
    }

    private void SetBool(int hash, bool value, string? name)
    {
        int i = Find(hash, AnimatorControllerParameterType.Bool, name);
        if (i >= 0)
            _bools[i] = value;
    }

    private bool GetBool(int hash, string? name)
    {
        int i = Find(hash, AnimatorControllerParameterType.Bool, name);
        return i >= 0 && _bools[i];
    }

    /// <summary>
    /// Sets or, with false, resets. The trigger is a flag and not a count: set twice before it is
    /// consumed, it fires once.
    /// </summary>
    private void SetTrigger(int hash, bool value, string? name)
    {
        int i = Find(hash, AnimatorControllerParameterType.Trigger, name);
        if (i >= 0)
            _bools[i] = value;
    }
}
