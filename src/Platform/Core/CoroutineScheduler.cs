/*
 * Runs coroutines from yield to yield, keeping each waiting one in one of three lists according to
 * the phase that can resume it. Start steps a new coroutine at once through Advance, which records
 * the wait in the coroutine and lets Requeue file it. The three Run methods later walk their list,
 * advancing coroutines that are ready and filing the others again. Stopping only marks a coroutine
 * done and detaches it from its owner; the next walk of its list drops it.
 */
using System.Collections;

namespace Ostrelan.Platform;

/// <summary>
/// Steps coroutines. Frame waits (next frame, seconds, conditions, other coroutines) resume after the
/// updates of each frame, fixed-step waits after each physics step, end-of-frame waits after rendering.
/// A yielded enumerator runs nested, as part of the same coroutine.
/// </summary>
internal sealed class CoroutineScheduler
{
    private List<Coroutine> _frame = new();
    private List<Coroutine> _frameSwap = new();
    private List<Coroutine> _fixed = new();
    private List<Coroutine> _fixedSwap = new();
    private List<Coroutine> _endOfFrame = new();
    private List<Coroutine> _endOfFrameSwap = new();

    /// <summary>
    /// Stopped coroutines still count until the next walk of their list skips them.
    /// </summary>
    public int Count => _frame.Count + _fixed.Count + _endOfFrame.Count;

    public Coroutine Start(IEnumerator routine, Behaviour owner)
    {
        // Registered with the owner before the first step, so a routine that calls
        // StopAllCoroutines during that step finishes itself too.
        var co = new Coroutine(routine, owner);
        (owner.Coroutines ??= new List<Coroutine>()).Add(co);
        Advance(co);
        return co;
    }

    public void Stop(Coroutine co)
    {
        if (co.IsDone)
            return;
        co.Finish();
        co.Owner.Coroutines?.Remove(co);
    }

    public void StopAll(Behaviour owner)
    {
        var list = owner.Coroutines;
        if (list is null)
            return;
        owner.Coroutines = null;
        foreach (var co in list)
            co.Finish();
    }

    public void Clear()
    {
        _frame.Clear();
        _fixed.Clear();
        _endOfFrame.Clear();
    }

    /// <summary>Resumes the coroutines waiting on frame conditions; after the frame's updates.</summary>
    public void RunFrame() => Run(ref _frame, ref _frameSwap, WaitKind.NextFrame);

    public void RunFixed() => Run(ref _fixed, ref _fixedSwap, WaitKind.FixedUpdate);

    public void RunEndOfFrame() => Run(ref _endOfFrame, ref _endOfFrameSwap, WaitKind.EndOfFrame);

    private void Run(ref List<Coroutine> list, ref List<Coroutine> swap, WaitKind phase)
    {
        if (list.Count == 0)
            return;
        // Coroutines that yield during this pass land in the fresh list, never in the one being walked.
        (list, swap) = (swap, list);
        // After the exchange, swap refers to the filled list; Requeue adds to the list field,
        // which is now the empty one.
        var walking = swap;
        int frame = Time.FrameCount;
        for (int i = 0; i < walking.Count; i++)
        {
            var co = walking[i];
            if (co.IsDone)
                continue;
            if (!IsReady(co, phase, frame))
            {
                Requeue(co);
                continue;
            }

            Advance(co);
        }

        // Emptied so that it can serve as the fresh list of the next pass.
        walking.Clear();
    }

    private static bool IsReady(Coroutine co, WaitKind phase, int frame)
    {
        switch (co.Wait)
        {
            case WaitKind.NextFrame:
                // A null yield made during Update in frame 10 stores 10. The coroutine pass of
                // that same frame tests 10 > 10 and files it again; frame 11 resumes it.
                return frame > co.ResumeFrame;
            case WaitKind.Seconds:
                return Time.GameTimeAsDouble >= co.WaitUntilTime;
            case WaitKind.RealSeconds:
                return Time.RealtimeSinceStartupAsDouble >= co.WaitUntilTime;
            case WaitKind.Custom:
                try
                {
                    return !co.WaitCustom!.KeepWaiting;
                }
                catch (Exception e)
                {
                    PlatformLog.LogException(e, co.Owner);
                    // A condition that throws counts as met, so the coroutine goes on instead of
                    // failing again each frame.
                    return true;
                }
            case WaitKind.Coroutine:
                // Stopping the awaited coroutine also sets IsDone, so the waiter resumes whether
                // the other ran to its end or was cut short.
                return co.WaitCoroutine!.IsDone;
            default:
                // Fixed-step and end-of-frame waits are filed only in the list of their own phase,
                // so the next pass of that phase resumes them.
                return phase == co.Wait;
        }
    }

    private void Requeue(Coroutine co)
    {
        switch (co.Wait)
        {
            case WaitKind.FixedUpdate:
                _fixed.Add(co);
                break;
            case WaitKind.EndOfFrame:
                _endOfFrame.Add(co);
                break;
            // Timed, custom and coroutine waits share the frame list and are tested once per frame
            // pass.
            default:
                _frame.Add(co);
                break;
        }
    }

    /// <summary>Runs the coroutine to its next yield and files it under what it waits for.</summary>
    private void Advance(Coroutine co)
    {
        while (true)
        {
            if (co.IsDone)
                return;
            // Checked before each MoveNext, so a coroutine whose owner was destroyed or
            // deactivated while it waited ends here without running further.
            if (co.Owner.IsDestroyed || !co.Owner.SceneObject.ActiveInHierarchyCached)
            {
                Stop(co);
                return;
            }

            var top = co.Frames.Peek();
            bool moved;
            try
            {
                moved = top.MoveNext();
            }
            catch (Exception e)
            {
                PlatformLog.LogException(e, co.Owner);
                Stop(co);
                return;
            }

            // The routine may have stopped itself inside MoveNext. Finish has then emptied the
            // stack, and the Pop below would throw.
            if (co.IsDone)
                return;
            if (!moved)
            {
                co.Frames.Pop();
                if (co.Frames.Count == 0)
                {
                    Stop(co);
                    return;
                }

                // A finished nested enumerator hands control back to the one beneath it in the
                // same call, so no frame is lost.
                continue;
            }

            var current = top.Current;
            switch (current)
            {
                case null:
                    co.Wait = WaitKind.NextFrame;
                    co.ResumeFrame = Time.FrameCount;
                    break;
                case WaitForSeconds s:
                    co.Wait = WaitKind.Seconds;
                    // With game time at 2.0 and a wait of 0.5, the first frame pass at 2.5 or
                    // later resumes it.
                    co.WaitUntilTime = Time.GameTimeAsDouble + s.Seconds;
                    break;
                case WaitForSecondsRealtime r:
                    co.Wait = WaitKind.RealSeconds;
                    co.WaitUntilTime = Time.RealtimeSinceStartupAsDouble + r.Seconds;
                    break;
                case WaitForEndOfFrame:
                    co.Wait = WaitKind.EndOfFrame;
                    break;
                case WaitForFixedUpdate:
                    co.Wait = WaitKind.FixedUpdate;
                    break;
                case CustomYieldInstruction custom:
                    // A condition already met, or one that throws, costs no wait: the loop steps
                    // the routine again at once.
                    if (!SafeKeepWaiting(custom, co))
                        continue;
                    co.Wait = WaitKind.Custom;
                    co.WaitCustom = custom;
                    break;
                case Coroutine other:
                    if (other.IsDone)
                        continue;
                    co.Wait = WaitKind.Coroutine;
                    co.WaitCoroutine = other;
                    break;
                case IEnumerator nested:
                    // The nested enumerator is stepped straight away, up to its own first yield.
                    co.Frames.Push(nested);
                    continue;
                default:
                    // Any other yielded value, such as a number, waits one frame just as null
                    // does.
                    co.Wait = WaitKind.NextFrame;
                    co.ResumeFrame = Time.FrameCount;
                    break;
            }

            Requeue(co);
            return;
        }
    }

    private static bool SafeKeepWaiting(CustomYieldInstruction custom, Coroutine co)
    {
        try
        {
            return custom.KeepWaiting;
        }
        catch (Exception e)
        {
            PlatformLog.LogException(e, co.Owner);
            return false;
        }
    }
}
