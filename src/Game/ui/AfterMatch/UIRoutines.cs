using System.Collections;

namespace VeskCo.Osk.UI.Views;

/// <summary>
/// Step-by-step routines of a screen, advanced by the frame time the screen hands to <see cref="Tick"/>, so that
/// a test drives them with a clock of its own. A routine yields null to end its frame, or another routine to run
/// it to its end in its place first.
/// </summary>
public sealed class UIRoutines
{
    private readonly List<Routine> _running = new();

    /// <summary>The frame time of the current step.</summary>
    public float DeltaTime { get; private set; }

    public Routine Start(IEnumerator body)
    {
        var routine = new Routine(body);
        _running.Add(routine);
        return routine;
    }

    public void Stop(Routine? routine)
    {
        if (routine is null)
            return;
        routine.Stopped = true;
        _running.Remove(routine);
    }

    public void StopAll()
    {
        foreach (Routine routine in _running)
            routine.Stopped = true;
        _running.Clear();
    }

    public void Tick(float deltaTime)
    {
        DeltaTime = deltaTime;
        foreach (Routine routine in _running.ToArray())
        {
            if (!routine.Stopped)
                Step(routine);
            if (routine.Done)
                _running.Remove(routine);
        }
    }

    /// <summary>Frames until <paramref name="seconds"/> of frame time have passed; none for 0.</summary>
    public IEnumerator Wait(float seconds)
    {
        float t = 0f;
        while (t < seconds)
        {
            yield return null;
            t += DeltaTime;
        }
    }

    /// <summary>Frames until <paramref name="routine"/> has ended.</summary>
    public static IEnumerator WaitFor(Routine routine)
    {
        while (!routine.Done && !routine.Stopped)
            yield return null;
    }

    private static void Step(Routine routine)
    {
        var stack = routine.Stack;
        while (stack.Count > 0 && !routine.Stopped)
        {
            IEnumerator top = stack.Peek();
            if (!top.MoveNext())
            {
                stack.Pop();
                continue;
            }

            if (top.Current is IEnumerator child)
            {
                stack.Push(child);
                continue;
            }

            return;
        }
    }

    public sealed class Routine
    {
        internal readonly Stack<IEnumerator> Stack = new();

        internal Routine(IEnumerator body) => Stack.Push(body);

        public bool Stopped { get; internal set; }

        public bool Done => Stack.Count == 0;
    }
}
