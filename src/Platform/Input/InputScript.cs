using System.Collections;
using System.Globalization;
using System.Numerics;
using Ostrelan.Platform.UI;

namespace Ostrelan.Platform;

/// <summary>
/// A script of input that stands in for the mouse and keyboard, so a run can be played without a person: the
/// game reads it through <see cref="Input"/> exactly as it reads the devices (the left button held is touch 0,
/// the keys are keys). One step a line, run in order; blank lines and lines starting with "#" are skipped.
/// Waits are on game time, frames or log lines, never on the wall clock, so a slow machine plays the same run.
/// </summary>
/// <remarks>
/// Steps (positions are fractions of the window from its top-left corner; drags are pixels, x right, y up):
/// <c>wait-log TEXT</c> (until a log line after the last one waited for contains TEXT), <c>frames N</c>,
/// <c>seconds S</c>, <c>type TEXT</c> (typed into the focused text field), <c>key-down KEY</c>, <c>key-up KEY</c>, <c>key KEY S</c> (held for S seconds),
/// <c>press X Y</c>, <c>press-on NAME</c> (the centre of the active UI element of that name, once there is
/// one), <c>drag DX DY FRAMES</c> (the held pointer, in equal steps), <c>release</c>, <c>shot FILE</c> (a PNG
/// of the frame), <c>log TEXT</c>, <c>pause</c> and <c>resume</c> (the platform's notice that the app was left and
/// returned to), <c>look-at X Y Z [DEGREES]</c> (drags on the look half of the window, a finger at three quarters of its
/// width, until the main camera faces the world point within DEGREES, 0.1 by default: the drags are steered by what
/// each did to the camera, as a player's eye steers the thumb, so the look's speed and direction need not be known),
/// <c>walk-to X Z [METRES]</c> (W held while the point is ahead, steered by look drags, until the main camera is
/// within METRES of it over the ground, 0.5 by default, or has not moved for a few presses of W; with <c>walker NAME</c> before it, the active object of that
/// name is the one that must get there, as the body a camera follows from behind),
/// <c>quit [CODE]</c>, <c>repeat-until-log TEXT</c> ... <c>end</c> (the steps
/// between, again and again, until a log line contains TEXT), and <c>limit S</c> (from there on a wait for a
/// log line, or a loop, that lasts longer than S game seconds ends the run with an error and exit code
/// <see cref="InputScriptPlayer.GaveUpExitCode"/>; <c>limit 0</c> lifts it). Key names are those of <see cref="KeyCode"/>.
/// </remarks>
public sealed class InputScript
{
    private InputScript(IReadOnlyList<Step> steps) => Steps = steps;

    public IReadOnlyList<Step> Steps { get; }

    public enum Kind
    {
        WaitLog,
        Frames,
        Seconds,
        KeyDown,
        KeyUp,
        Key,
        Press,
        PressOn,
        Drag,
        Release,
        Shot,
        Log,
        Type,
        Quit,
        RepeatUntilLog,
        End,
        Pause,
        Resume,
        Limit,
        LookAt,
        Walker,
        WalkTo,
    }

    /// <summary>One step: its kind, its text (a log line, a name, a file), its key and its numbers (a loop's other end in <see cref="Count"/>).</summary>
    public sealed record Step(Kind Kind, int Line, string Text = "", KeyCode Key = KeyCode.None, float A = 0f, float B = 0f, int Count = 0, float C = 0f, float D = 0f);

    /// <summary>How closely a <c>look-at</c> faces its point unless the step says.</summary>
    public const float DefaultLookTolerance = 0.1f;

    /// <summary>How near a <c>walk-to</c> comes to its point unless the step says.</summary>
    public const float DefaultWalkTolerance = 0.5f;

    /// <summary>The script, or none with the first fault and its line.</summary>
    public static InputScript? Parse(string text, out string error)
    {
        var steps = new List<Step>();
        var open = new Stack<int>();
        error = string.Empty;
        string[] lines = text.Split('\n');
        for (int i = 0; i < lines.Length; i++)
        {
            string line = lines[i].Trim();
            if (line.Length == 0 || line.StartsWith('#'))
                continue;
            int space = line.IndexOf(' ');
            string verb = space < 0 ? line : line[..space];
            string rest = space < 0 ? string.Empty : line[(space + 1)..].Trim();
            string[] args = rest.Length == 0 ? [] : rest.Split(' ', StringSplitOptions.RemoveEmptyEntries);
            Step? step = verb switch
            {
                "wait-log" when rest.Length > 0 => new Step(Kind.WaitLog, i + 1, rest),
                "log" when rest.Length > 0 => new Step(Kind.Log, i + 1, rest),
                "type" when rest.Length > 0 => new Step(Kind.Type, i + 1, rest),
                "shot" when rest.Length > 0 => new Step(Kind.Shot, i + 1, rest),
                "press-on" when rest.Length > 0 => new Step(Kind.PressOn, i + 1, rest),
                "frames" when args.Length == 1 && Count(args[0]) is { } n => new Step(Kind.Frames, i + 1, Count: n),
                "seconds" when args.Length == 1 && Number(args[0]) is { } s and >= 0f => new Step(Kind.Seconds, i + 1, A: s),
                "limit" when args.Length == 1 && Number(args[0]) is { } s and >= 0f => new Step(Kind.Limit, i + 1, A: s),
                "key-down" when args.Length == 1 && KeyOf(args[0]) is { } k => new Step(Kind.KeyDown, i + 1, Key: k),
                "key-up" when args.Length == 1 && KeyOf(args[0]) is { } k => new Step(Kind.KeyUp, i + 1, Key: k),
                "key" when args.Length == 2 && KeyOf(args[0]) is { } k && Number(args[1]) is { } s and >= 0f => new Step(Kind.Key, i + 1, Key: k, A: s),
                "press" when args.Length == 2 && Number(args[0]) is { } x and >= 0f and <= 1f && Number(args[1]) is { } y and >= 0f and <= 1f
                    => new Step(Kind.Press, i + 1, A: x, B: y),
                "drag" when args.Length == 3 && Number(args[0]) is { } dx && Number(args[1]) is { } dy && Count(args[2]) is { } n and > 0
                    => new Step(Kind.Drag, i + 1, A: dx, B: dy, Count: n),
                "look-at" when args.Length is 3 or 4 && Number(args[0]) is { } x && Number(args[1]) is { } y && Number(args[2]) is { } z
                    && (args.Length == 3 ? DefaultLookTolerance : Number(args[3])) is { } within and > 0f
                    => new Step(Kind.LookAt, i + 1, rest, A: x, B: y, C: z, D: within),
                "walker" when rest.Length > 0 => new Step(Kind.Walker, i + 1, rest),
                "walk-to" when args.Length is 2 or 3 && Number(args[0]) is { } x && Number(args[1]) is { } z
                    && (args.Length == 2 ? DefaultWalkTolerance : Number(args[2])) is { } near and > 0f
                    => new Step(Kind.WalkTo, i + 1, rest, A: x, B: z, D: near),
                "release" when args.Length == 0 => new Step(Kind.Release, i + 1),
                "pause" when args.Length == 0 => new Step(Kind.Pause, i + 1),
                "resume" when args.Length == 0 => new Step(Kind.Resume, i + 1),
                "quit" when args.Length == 0 => new Step(Kind.Quit, i + 1),
                "quit" when args.Length == 1 && Count(args[0]) is { } code => new Step(Kind.Quit, i + 1, Count: code),
                "repeat-until-log" when rest.Length > 0 => new Step(Kind.RepeatUntilLog, i + 1, rest),
                "end" when args.Length == 0 && open.Count > 0 => new Step(Kind.End, i + 1, Count: open.Peek()),
                _ => null,
            };
            if (step is null)
            {
                error = $"input script line {i + 1}: cannot read \"{line}\"";
                return null;
            }
            if (step.Kind == Kind.RepeatUntilLog)
                open.Push(steps.Count);
            else if (step.Kind == Kind.End)
                steps[open.Pop()] = steps[step.Count] with { Count = steps.Count };
            steps.Add(step);
        }
        if (open.Count > 0)
        {
            error = $"input script line {steps[open.Peek()].Line}: repeat-until-log without its end";
            return null;
        }
        return new InputScript(steps);
    }

    private static float? Number(string s) =>
        float.TryParse(s, NumberStyles.Float, CultureInfo.InvariantCulture, out float v) && float.IsFinite(v) ? v : null;

    private static int? Count(string s) =>
        int.TryParse(s, NumberStyles.None, CultureInfo.InvariantCulture, out int v) ? v : null;

    private static KeyCode? KeyOf(string s) =>
        Enum.TryParse(s, ignoreCase: false, out KeyCode k) && k is > KeyCode.None and < KeyCode.Count ? k : null;

    /// <summary>Makes the script the input of this process and plays it from the next frame.</summary>
    public InputScriptPlayer Play()
    {
        var holder = new SceneObject(nameof(InputScriptPlayer));
        EngineObject.DontDestroyOnLoad(holder);
        var player = holder.AddComponent<InputScriptPlayer>();
        player.Begin(this);
        return player;
    }
}

/// <summary>Plays an <see cref="InputScript"/>; it logs a step it cannot do and goes on with the next.</summary>
public sealed class InputScriptPlayer : Behaviour
{
    /// <summary>The exit code of a run whose wait or loop outlasted the script's limit.</summary>
    public const int GaveUpExitCode = 3;

    private readonly ScriptedInput _input = new();
    // The game time each loop now running began at, by its first step's index.
    private readonly Dictionary<int, float> _loopsBegun = new();
    private float _limit;
    // The name of the object a walk brings to its point; the main camera itself when empty.
    private string _walker = string.Empty;
    private readonly List<string> _lines = new();
    private readonly object _gate = new();
    private int _searchFrom;
    private Vector2 _pointer;
    private bool _held;

    /// <summary>The step running, counted from 0; the step count once the script is over.</summary>
    public int Current { get; private set; }

    public bool Finished { get; private set; }

    internal void Begin(InputScript script)
    {
        _input.MousePresent = true;
        Input.Source = _input;
        PlatformLog.MessageReceived += OnLog;
        StartCoroutine(Run(script));
    }

    protected internal override void OnDestroy() => PlatformLog.MessageReceived -= OnLog;

    // Lines can be written on any thread.
    private void OnLog(string message, string stackTrace, LogType type)
    {
        lock (_gate)
            _lines.Add(message);
    }

    private bool LogContains(string text)
    {
        lock (_gate)
        {
            for (int i = _searchFrom; i < _lines.Count; i++)
            {
                if (_lines[i].Contains(text, StringComparison.Ordinal))
                {
                    _searchFrom = i + 1;
                    return true;
                }
            }
        }
        return false;
    }

    private IEnumerator Run(InputScript script)
    {
        for (Current = 0; Current < script.Steps.Count; Current++)
        {
            InputScript.Step step = script.Steps[Current];
            switch (step.Kind)
            {
                case InputScript.Kind.WaitLog:
                    float waitFrom = Time.GameTime;
                    while (!LogContains(step.Text))
                    {
                        if (OverLimit(waitFrom))
                        {
                            GiveUp(step);
                            yield break;
                        }
                        yield return null;
                    }
                    break;
                case InputScript.Kind.Limit:
                    _limit = step.A;
                    break;
                case InputScript.Kind.Walker:
                    _walker = step.Text;
                    break;
                case InputScript.Kind.Frames:
                    for (int i = 0; i < step.Count; i++)
                        yield return null;
                    break;
                case InputScript.Kind.Seconds:
                    yield return WaitGameSeconds(step.A);
                    break;
                case InputScript.Kind.KeyDown:
                    _input.SetKey(step.Key, true);
                    yield return null;
                    break;
                case InputScript.Kind.KeyUp:
                    _input.SetKey(step.Key, false);
                    yield return null;
                    break;
                case InputScript.Kind.Key:
                    _input.SetKey(step.Key, true);
                    // Seen down for at least one frame, however short the hold.
                    yield return null;
                    yield return WaitGameSeconds(step.A);
                    _input.SetKey(step.Key, false);
                    yield return null;
                    break;
                case InputScript.Kind.Press:
                    Put(new Vector2(step.A * Screen.Width, (1f - step.B) * Screen.Height));
                    yield return null;
                    break;
                case InputScript.Kind.PressOn:
                    RectTransform? target;
                    while ((target = Element(step.Text)) is null)
                        yield return null;
                    Put(target.ScreenBounds.Center);
                    yield return null;
                    break;
                case InputScript.Kind.Drag:
                    if (!_held)
                    {
                        PlatformLog.LogWarning($"Input script line {step.Line}: drag without a press");
                        break;
                    }
                    var move = new Vector2(step.A, step.B) / step.Count;
                    for (int i = 0; i < step.Count; i++)
                    {
                        Put(_pointer + move);
                        yield return null;
                    }
                    break;
                case InputScript.Kind.LookAt:
                case InputScript.Kind.WalkTo:
                    bool arrived = false;
                    IEnumerator steer = Steer(step, () => arrived = true);
                    while (steer.MoveNext())
                        yield return steer.Current;
                    if (!arrived)
                    {
                        GiveUp(step);
                        yield break;
                    }
                    break;
                case InputScript.Kind.Release:
                    Lift();
                    yield return null;
                    break;
                case InputScript.Kind.Shot:
                    yield return new WaitForEndOfFrame();
                    Save(step.Text);
                    yield return null;
                    break;
                case InputScript.Kind.Log:
                    PlatformLog.Log(step.Text);
                    break;
                case InputScript.Kind.Pause:
                case InputScript.Kind.Resume:
                    // As the host tells of the window left and come back to.
                    Application.NotifyPause(step.Kind == InputScript.Kind.Pause);
                    yield return null;
                    break;
                case InputScript.Kind.Type:
                    _input.Type(step.Text);
                    yield return null;
                    break;
                case InputScript.Kind.RepeatUntilLog:
                    // Past the loop's end once the line has come.
                    if (LogContains(step.Text))
                    {
                        _loopsBegun.Remove(Current);
                        Current = step.Count;
                    }
                    else if (!_loopsBegun.TryAdd(Current, Time.GameTime) && OverLimit(_loopsBegun[Current]))
                    {
                        GiveUp(step);
                        yield break;
                    }
                    break;
                case InputScript.Kind.End:
                    // Back to the loop's head, which asks again; one pass a frame at least.
                    Current = step.Count - 1;
                    yield return null;
                    break;
                case InputScript.Kind.Quit:
                    Finished = true;
                    Application.Quit(step.Count);
                    yield break;
            }
        }
        Finished = true;
        PlatformLog.Log("Input script finished");
    }

    // A look drag starts here and is lifted and put back before it leaves the look half.
    private static readonly Vector2 LookFrom = new(0.75f, 0.5f);
    private const float LookAreaHalfWidth = 0.2f;
    private const float LookAreaHalfHeight = 0.35f;
    // Pixels a frame: below any look acceleration, so each drag's effect is a steady rate.
    private const float LookStepPixels = 12f;
    private const int LookStepFrames = 6;
    // The camera counts as at rest once a frame turns it less than this (radians), or after so many frames.
    private const float LookRest = 0.0004f;
    private const int LookSettleFrames = 10;
    // A walk turns without walking while the point is further off its heading than this.
    private const float WalkHeading = 20f * MathF.PI / 180f;
    private const float WalkSteer = 2f * MathF.PI / 180f;

    // Drags until the main camera faces the point (look-at) or has walked to it (walk-to); each drag's measured turn
    // (radians a pixel, per axis) steers the next.
    private IEnumerator Steer(InputScript.Step step, Action arrived)
    {
        bool walk = step.Kind == InputScript.Kind.WalkTo;
        var point = walk ? new Vector3(step.A, 0f, step.B) : new Vector3(step.A, step.B, step.C);
        float within = walk ? step.D : step.D * MathF.PI / 180f;
        float from = Time.GameTime;
        // A guess of a look's rate and sense; the first drags correct both.
        var rate = new Vector2(-0.003f, -0.003f);
        int settled = 0;
        Vector3 stuckAt = default;
        float stuckSince = 0f;
        int presses = 0;
        Vector2 start = new(LookFrom.X * Screen.Width, LookFrom.Y * Screen.Height);
        while (true)
        {
            if (OverLimit(from))
                break;
            if (Aim(point, walk) is not { } aim)
            {
                yield return null;
                continue;
            }
            var (error, distance, at) = aim;
            if (walk)
            {
                if (distance <= within)
                {
                    _input.SetKey(KeyCode.W, false);
                    Lift();
                    yield return null;
                    arrived();
                    yield break;
                }
                bool ahead = MathF.Abs(error.X) < WalkHeading;
                if (ahead)
                {
                    // A key held since before the stick was there moves nothing; lift it and press again.
                    if (!_input.IsKeyDown(KeyCode.W) || Vector3.Distance(at, stuckAt) > 0.05f)
                        (stuckAt, stuckSince, presses) = (at, Time.GameTime, 0);
                    else if (Time.GameTime - stuckSince > 0.75f)
                    {
                        if (++presses > 2)
                        {
                            // Held by a wall or by the game: the steps after decide what comes next.
                            PlatformLog.Log(string.Create(CultureInfo.InvariantCulture,
                                $"Input script line {step.Line}: walk stopped at {at.X:0.0} {at.Z:0.0}, {distance:0.0} m short"));
                            _input.SetKey(KeyCode.W, false);
                            Lift();
                            yield return null;
                            arrived();
                            yield break;
                        }
                        _input.SetKey(KeyCode.W, false);
                        yield return null;
                        yield return null;
                        stuckSince = Time.GameTime;
                    }
                }
                _input.SetKey(KeyCode.W, ahead);
                if (MathF.Abs(error.X) <= WalkSteer)
                {
                    if (_held)
                        Lift();
                    yield return null;
                    continue;
                }
            }
            else if (MathF.Abs(error.X) <= within && MathF.Abs(error.Y) <= within)
            {
                if (++settled >= 2)
                {
                    Lift();
                    yield return null;
                    arrived();
                    yield break;
                }
                yield return null;
                continue;
            }
            settled = 0;
            var drag = new Vector2(DragFor(error.X, rate.X), DragFor(error.Y, rate.Y));
            int frames = Math.Clamp((int)MathF.Ceiling(MathF.Max(MathF.Abs(drag.X), MathF.Abs(drag.Y)) / LookStepPixels), 1, LookStepFrames);
            drag = Vector2.Clamp(drag, new Vector2(-LookStepPixels * frames), new Vector2(LookStepPixels * frames));
            var end = _pointer + drag;
            if (!_held || MathF.Abs(end.X - start.X) > LookAreaHalfWidth * Screen.Width || MathF.Abs(end.Y - start.Y) > LookAreaHalfHeight * Screen.Height)
            {
                // A new touch where there is room again; a lift between keeps it from reading as one long jump.
                Lift();
                yield return null;
                Put(start);
                yield return null;
                continue;
            }
            for (int i = 0; i < frames; i++)
            {
                Put(_pointer + drag / frames);
                yield return null;
            }
            // A look can lag and ease behind the finger: measure once the camera has come to rest.
            (Vector2 Error, float Distance, Vector3 From)? after = null;
            for (int i = 0; i < LookSettleFrames; i++)
            {
                yield return null;
                var now = Aim(point, walk);
                bool resting = now is { } n && after is { } a && MathF.Abs(n.Error.X - a.Error.X) < LookRest && MathF.Abs(n.Error.Y - a.Error.Y) < LookRest;
                after = now;
                if (resting)
                    break;
            }
            if (after is not { } seen)
                continue;
            rate = new Vector2(Learn(rate.X, drag.X, seen.Error.X - error.X), Learn(rate.Y, drag.Y, seen.Error.Y - error.Y));
        }
        if (walk)
            _input.SetKey(KeyCode.W, false);
        Lift();
    }

    private static float DragFor(float error, float rate) =>
        Math.Clamp(-0.6f * error / rate, -LookStepPixels * LookStepFrames, LookStepPixels * LookStepFrames);

    // The turn a pixel of drag gave, once the drag was large enough to tell it from sway.
    private static float Learn(float rate, float drag, float turned)
    {
        // Past straight behind the angle jumps by a whole turn.
        if (turned > MathF.PI)
            turned -= 2f * MathF.PI;
        else if (turned < -MathF.PI)
            turned += 2f * MathF.PI;
        if (MathF.Abs(drag) < 1f || MathF.Abs(turned) < 1e-5f)
            return rate;
        float seen = Math.Clamp(turned / drag, -0.05f, 0.05f);
        if (MathF.Abs(seen) < 1e-5f)
            return rate;
        if (MathF.Sign(seen) == MathF.Sign(rate))
            return 0.5f * (rate + seen);
        // The other sense only on a clear turn, not on sway.
        return MathF.Abs(turned) > 0.002f ? seen : rate;
    }

    // The point's angle right of and above the main camera's forward in radians, and its distance over the ground
    // from the walker; a walk steers its heading only, from the walker. None without a camera or walker.
    private (Vector2 Error, float Distance, Vector3 From)? Aim(Vector3 point, bool walk)
    {
        if (Camera.Main is not { } camera)
            return null;
        if (!walk)
        {
            Vector3 local = Vector3.Transform(point, camera.WorldToCameraMatrix);
            float across = MathF.Sqrt(local.X * local.X + local.Z * local.Z);
            return (new Vector2(MathF.Atan2(local.X, local.Z), MathF.Atan2(local.Y, across)), local.Length(), camera.Transform.Position);
        }
        Transform? walker = _walker.Length == 0 ? camera.Transform : SceneObject.Find(_walker) is { ActiveInHierarchy: true } found ? found.Transform : null;
        if (walker is null)
            return null;
        Vector3 from = walker.Position;
        Vector3 forward = camera.Transform.Forward;
        var heading = new Vector2(forward.X, forward.Z);
        var way = new Vector2(point.X - from.X, point.Z - from.Z);
        if (heading.LengthSquared() < 1e-8f)
            return null;
        // Positive when the point lies to the right of the heading (x right, z forward, seen from above).
        float right = MathF.Atan2(heading.Y * way.X - heading.X * way.Y, Vector2.Dot(heading, way));
        return (new Vector2(right, 0f), way.Length(), from);
    }

    private void Lift()
    {
        _held = false;
        _input.SetKey(KeyCode.Mouse0, false);
        _input.ReleaseTouch(0);
    }

    private bool OverLimit(float since) => _limit > 0f && Time.GameTime - since > _limit;

    private void GiveUp(InputScript.Step step)
    {
        PlatformLog.LogError(string.Create(CultureInfo.InvariantCulture,
            $"Input script line {step.Line}: gave up {step.Kind switch { InputScript.Kind.LookAt => "looking at", InputScript.Kind.WalkTo => "walking to", _ => "waiting for" }} \"{step.Text}\" after {_limit} s"));
        Finished = true;
        Application.Quit(GaveUpExitCode);
    }

    private static IEnumerator WaitGameSeconds(float seconds)
    {
        float until = Time.GameTime + seconds;
        while (Time.GameTime < until)
            yield return null;
    }

    // The held button and its touch at the point, as a mouse gives them.
    private void Put(Vector2 position)
    {
        _pointer = position;
        _held = true;
        _input.MousePosition = position;
        _input.SetKey(KeyCode.Mouse0, true);
        _input.SetTouch(0, position);
    }

    private static RectTransform? Element(string name) =>
        SceneObject.Find(name) is { ActiveInHierarchy: true } found ? found.GetComponent<RectTransform>() : null;

    private static void Save(string path)
    {
        if (ScreenCapture.CaptureScreenshotAsTexture() is not { } frame)
        {
            PlatformLog.LogWarning("Input script: no frame to save to " + path);
            return;
        }
        string? folder = Path.GetDirectoryName(Path.GetFullPath(path));
        if (folder is not null)
            Directory.CreateDirectory(folder);
        File.WriteAllBytes(path, ImageConversion.EncodeToPNG(frame));
        PlatformLog.Log("Input script saved " + path);
    }
}
