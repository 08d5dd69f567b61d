/*
 * Holds the state of one coroutine: its stack of nested enumerators and the condition it waits on,
 * which CoroutineScheduler writes at each yield and reads to decide when to resume.
 */
using System.Collections;

namespace Ostrelan.Platform;

/// <summary>A running coroutine; yield it from another coroutine to wait for it to finish.</summary>
public sealed class Coroutine : YieldInstruction
{
    /// <summary>
    /// The top enumerator is the one being stepped; the constructor's routine stays at the bottom.
    /// </summary>
    internal readonly Stack<IEnumerator> Frames = new();
    internal WaitKind Wait;
    internal double WaitUntilTime;
    internal CustomYieldInstruction? WaitCustom;
    internal Coroutine? WaitCoroutine;
    internal int ResumeFrame;

    internal Coroutine(IEnumerator routine, Behaviour owner)
    {
        Frames.Push(routine);
        Owner = owner;
    }

    public Behaviour Owner { get; }

    public bool IsDone { get; private set; }

    internal void Finish()
    {
        IsDone = true;
        Frames.Clear();
        WaitCustom = null;
        WaitCoroutine = null;
    }
}

internal enum WaitKind
{
    NextFrame,
    Seconds,
    RealSeconds,
    EndOfFrame,
    FixedUpdate,
    Custom,
    Coroutine,
}
