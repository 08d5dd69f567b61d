/*
 * Checks how the camera switches between modes and where the orbit places the view. Rig builds a
 * camera, a pivot and a mode controller standing in the overview, and a Watched soldier is set as
 * the target where its state matters. Tests then request modes directly or step the controller,
 * which picks the next mode from the soldier's state and the shared PanInput. Where the view
 * itself is measured, the camera controller is stepped after the modes. Tests that begin a pan end
 * it in a finally block, since that input outlives the scene objects.
 */
using System.Numerics;
using Enums;
using Ostrelan.Platform;
using Tavrin.Rezava.Camera.Modes;
using VeskCo.Game.Character;

namespace Ostrelan.Game.Tests.Soldier;

public sealed class CameraModeTests : GameTest
{
    /// <summary>
    /// A minimal soldier for the camera to watch. Death and scope can be set by a test, while the
    /// remaining answers are fixed so that they describe a ready local player in a running game.
    /// </summary>
    private sealed class Watched : Behaviour, ICharacterGameRules, IScopeState, ICharacterLifecycle
    {
        public string Name => "watched";

        public Role Role => Role.Rifle;

        public bool IsLocalPlayer => true;

        public bool IsGamePlaying => true;

        public bool IsSyncing => false;

        public PlayerModel? PlayerModel => null;

        public event Action<bool>? ChangeScoped;

        public bool IsScoped { get; set; }

        /// <summary>
        /// Changes the state without raising ChangeScoped, so a mode has to notice the scope by
        /// reading IsScoped during its step.
        /// </summary>
        public void SetScoped(bool scoped) => IsScoped = scoped;

        public void RaiseScopeChangeEvent() => ChangeScoped?.Invoke(IsScoped);

        public bool IsReady => true;

        public bool IsLoaded => true;

        public bool IsDead { get; set; }
    }

    /// <summary>
    /// Wires the camera, the pivot and the target before StartModes runs. The result stands in
    /// Overview with no soldier set, so a test that needs one must call SetTarget itself.
    /// </summary>
    private static (CameraModeController Modes, CameraTarget Target) Rig()
    {
        var pivot = new SceneObject("pivot");
        var target = pivot.AddComponent<CameraTarget>();
        var cameraObject = new SceneObject("camera");
        var camera = cameraObject.AddComponent<Camera>();
        var controller = cameraObject.AddComponent<CameraController>();
        controller.FarCamera = camera;
        controller.TargetObject = pivot.Transform;
        var modes = cameraObject.AddComponent<CameraModeController>();
        modes.Target = target;
        modes.StartModes();
        return (modes, target);
    }

    // Each mode with the modes it may follow.
    public static TheoryData<CameraMode, CameraMode[]> Predecessors => new()
    {
        { CameraMode.Overview, [CameraMode.None] },
        { CameraMode.ThirdPerson, [CameraMode.Overview, CameraMode.FirstPerson, CameraMode.Panning] },
        { CameraMode.FirstPerson, [CameraMode.ThirdPerson, CameraMode.Panning] },
        { CameraMode.Panning, [CameraMode.ThirdPerson] },
        { CameraMode.Dead, [CameraMode.ThirdPerson, CameraMode.FirstPerson, CameraMode.Panning, CameraMode.SpectatorThirdPerson, CameraMode.SpectatorFirstPerson, CameraMode.SpectatorPanning] },
        { CameraMode.SpectatorThirdPerson, [CameraMode.Overview, CameraMode.Dead, CameraMode.SpectatorFirstPerson, CameraMode.SpectatorPanning] },
        { CameraMode.SpectatorFirstPerson, [CameraMode.SpectatorThirdPerson, CameraMode.SpectatorPanning] },
        { CameraMode.SpectatorPanning, [CameraMode.SpectatorFirstPerson, CameraMode.SpectatorThirdPerson] },
        { CameraMode.End, [CameraMode.ThirdPerson, CameraMode.FirstPerson, CameraMode.Panning, CameraMode.Dead, CameraMode.SpectatorThirdPerson, CameraMode.SpectatorFirstPerson, CameraMode.SpectatorPanning] },
    };

    [Theory]
    [MemberData(nameof(Predecessors))]
    public void Each_mode_follows_only_its_predecessors(CameraMode mode, CameraMode[] allowed)
    {
        var (modes, _) = Rig();
        // Asks about each value of the enum, not just the permitted ones, so a mode that accepts
        // an extra predecessor fails too. Both sides are sorted because the order in the table
        // carries no meaning.
        var accepted = Enum.GetValues<CameraMode>().Where(from => modes.Modes[mode].CanTransitionFrom(from));
        Assert.Equal(allowed.Order(), accepted.Order());
    }

    [Fact]
    public void The_view_starts_in_the_overview_and_a_refused_switch_changes_nothing_but_is_logged()
    {
        var (modes, _) = Rig();
        // Collects the changes from before the first refused request, so the exact one-entry
        // comparison further down also proves that the refusals raised no event.
        var changes = new List<(CameraMode, CameraMode)>();
        CameraModeController.OnChangeMode += (_, from, to) => changes.Add((from, to));
        Assert.Equal(CameraMode.Overview, modes.CurrentMode);

        Assert.False(modes.SetCameraMode(CameraMode.FirstPerson));
        Assert.Equal(CameraMode.Overview, modes.CurrentMode);
        Assert.Contains(Log.Lines, l => l.Message == "Invalid camera mode transition from Overview to FirstPerson");
        // None has no mode object behind it, so it is refused at the lookup with a message of its
        // own, before any transition rule is asked.
        Assert.False(modes.SetCameraMode(CameraMode.None));
        Assert.Contains(Log.Lines, l => l.Message == "Camera mode not found: None");

        Assert.True(modes.SetCameraMode(CameraMode.ThirdPerson));
        Assert.Equal([(CameraMode.Overview, CameraMode.ThirdPerson)], changes);
        Assert.Equal(CameraController.Mode.Orbit, modes.Camera!.CameraMode);
    }

    // From a starting mode, with the watched soldier's state, the mode the next frame lands in.
    [Theory]
    [InlineData(CameraMode.ThirdPerson, false, false, false, CameraMode.ThirdPerson)]
    [InlineData(CameraMode.ThirdPerson, true, true, true, CameraMode.Dead)]
    [InlineData(CameraMode.ThirdPerson, false, true, true, CameraMode.FirstPerson)]
    [InlineData(CameraMode.ThirdPerson, false, false, true, CameraMode.Panning)]
    [InlineData(CameraMode.SpectatorThirdPerson, false, true, true, CameraMode.SpectatorPanning)]
    [InlineData(CameraMode.SpectatorThirdPerson, false, true, false, CameraMode.SpectatorFirstPerson)]
    [InlineData(CameraMode.FirstPerson, false, true, true, CameraMode.FirstPerson)]
    [InlineData(CameraMode.FirstPerson, false, false, true, CameraMode.ThirdPerson)]
    [InlineData(CameraMode.Panning, false, true, true, CameraMode.FirstPerson)]
    [InlineData(CameraMode.Panning, false, false, false, CameraMode.ThirdPerson)]
    [InlineData(CameraMode.SpectatorFirstPerson, false, true, true, CameraMode.SpectatorPanning)]
    [InlineData(CameraMode.SpectatorPanning, false, true, false, CameraMode.SpectatorFirstPerson)]
    [InlineData(CameraMode.SpectatorPanning, false, false, false, CameraMode.SpectatorThirdPerson)]
    public void A_frame_follows_the_watched_soldier_into_the_next_mode(CameraMode start, bool dead, bool scoped, bool panning, CameraMode expected)
    {
        var (modes, target) = Rig();
        var watched = new SceneObject("soldier").AddComponent<Watched>();
        target.SetTarget(watched.SceneObject);
        // The controller stands in Overview and refuses illegal jumps, so each starting mode is
        // reached by legal steps. FirstPerson, for example, may not follow Overview and has to
        // pass through ThirdPerson.
        CameraMode[] path = start switch
        {
            CameraMode.ThirdPerson => [CameraMode.ThirdPerson],
            CameraMode.FirstPerson => [CameraMode.ThirdPerson, CameraMode.FirstPerson],
            CameraMode.Panning => [CameraMode.ThirdPerson, CameraMode.Panning],
            CameraMode.SpectatorThirdPerson => [CameraMode.SpectatorThirdPerson],
            CameraMode.SpectatorFirstPerson => [CameraMode.SpectatorThirdPerson, CameraMode.SpectatorFirstPerson],
            _ => [CameraMode.SpectatorThirdPerson, CameraMode.SpectatorPanning],
        };
        foreach (CameraMode step in path)
            Assert.True(modes.SetCameraMode(step));
        try
        {
            // The pan and the soldier's state are set after the walk to the starting mode, so that
            // one step alone decides the result.
            if (panning)
                PanInput.BeginPan();
            // The rows fix the priorities when several conditions hold. Death wins over scope and
            // pan; for a player's own soldier the scope wins over a pan, while for a spectator the
            // pan wins over the scope.
            watched.IsDead = dead;
            watched.IsScoped = scoped;
            modes.Step(1f / 60f);
            Assert.Equal(expected, modes.CurrentMode);
        }
        finally
        {
            // PanInput is static, so a pan left open by a failed assertion would leak into later
            // tests. Ending it is also done for rows that did not begin one.
            PanInput.EndPan();
        }
    }

    [Fact]
    public void Without_a_watched_soldier_the_orbit_counts_it_as_dead()
    {
        // Rig leaves the target without a soldier, and this test keeps it so. A single step must
        // then leave the orbit for Dead.
        var (modes, _) = Rig();
        modes.SetCameraMode(CameraMode.ThirdPerson);
        modes.Step(1f / 60f);
        Assert.Equal(CameraMode.Dead, modes.CurrentMode);
    }

    [Theory]
    [InlineData(1f, 1f)]
    [InlineData(2f, 2f)]
    [InlineData(10f, ThirdPerson.MaxDistance)]
    public void The_orbit_pulls_in_to_a_wall_behind_the_pivot(float wallDistance, float expected)
    {
        var (modes, _) = Rig();
        var wall = new SceneObject("wall");
        // The box is 1 deep, so moving its centre half a unit further back puts the near face at
        // wallDistance: for 2 the centre is at -2.5 and the face at -2. At 10 the wall lies beyond
        // the orbit's reach and the maximum distance holds.
        wall.Transform.Position = new Vector3(0f, 0f, -wallDistance - 0.5f);
        wall.AddComponent<BoxCollider>().Size = new Vector3(10f, 10f, 1f);
        // Hands the moved wall to the physics world before the distance query, which would
        // otherwise work with its earlier position.
        Physics.SyncTransforms();
        var orbit = (ThirdPerson)modes.Modes[CameraMode.ThirdPerson];
        Assert.Equal(expected, orbit.FreeDistance(Vector3.Zero, -Vector3.UnitZ, null), 0.05f);
    }

    [Theory]
    // the near face of a wall at the soldier's right → the shoulder offset the orbit keeps
    [InlineData(10f, ThirdPerson.ShoulderOffset)]
    [InlineData(0.7f, 0.35f)]
    [InlineData(0.34f, 0f)] // too near for any offset
    public void The_orbit_looks_past_the_soldiers_shoulder_as_far_as_a_wall_at_his_right_allows(float wallAt, float expected)
    {
        var (modes, target) = Rig();
        var watched = new SceneObject("soldier").AddComponent<Watched>();
        target.SetTarget(watched.SceneObject);
        var wall = new SceneObject("wall");
        // The box is 1 wide, so its near face is at wallAt: 0.7 puts the centre at 1.2. Along Z it
        // spans from -0.1 to 3.1, which is beside and ahead of the soldier and leaves the space
        // behind him free for the full orbit distance.
        wall.Transform.Position = new Vector3(wallAt + 0.5f, 0f, 1.5f);
        wall.AddComponent<BoxCollider>().Size = new Vector3(1f, 10f, 3.2f);
        Physics.SyncTransforms();
        CameraController rig = modes.Camera!;
        Assert.True(modes.SetCameraMode(CameraMode.ThirdPerson));
        // One second of frames lets the eased offset and distance settle. The mode goes first in
        // each frame so that the rig works with the settings of that same frame.
        for (int i = 0; i < 60; i++)
        {
            modes.Step(1f / 60f);
            rig.Step(1f / 60f);
        }

        Assert.Equal(expected, rig.ShoulderOffset, 0.03f);
        // Beside the soldier, behind him at the free distance, looking along his forward: the aim line passes him by.
        Transform view = rig.Camera!.Transform;
        Assert.Equal(expected, view.Position.X, 0.03f);
        Assert.Equal(-ThirdPerson.MaxDistance, view.Position.Z, 0.1f); // the orbit eases in, never quite arriving
        Assert.Equal(1f, Vector3.Dot(view.Forward, Vector3.UnitZ), 0.001f);
        // The pivot is at the origin and the soldier faces +Z, so the offset to his right lies
        // purely along X.
        Assert.Equal(new Vector3(expected, 0f, 0f), rig.CentreLineOffset, new Vector3EqualityComparer(0.03f));

        // Scoped, the view is the soldier's own again and the aim line starts at the pivot.
        watched.IsScoped = true;
        // One step is enough both to change the mode and to drop the offset; nothing is eased
        // here, hence the exact zero below.
        modes.Step(1f / 60f);
        rig.Step(1f / 60f);
        Assert.Equal(CameraMode.FirstPerson, modes.CurrentMode);
        Assert.Equal(Vector3.Zero, rig.CentreLineOffset);
    }

    [Fact]
    public void Releasing_a_pan_swings_the_orbit_home_behind_the_soldier()
    {
        var (modes, target) = Rig();
        var watched = new SceneObject("soldier").AddComponent<Watched>();
        target.SetTarget(watched.SceneObject);
        CameraController rig = modes.Camera!;
        Assert.True(modes.SetCameraMode(CameraMode.ThirdPerson));
        // Advances mode and rig together, since the camera's transform follows only when the rig
        // is stepped as well.
        void Run(int frames)
        {
            for (int i = 0; i < frames; i++)
            {
                modes.Step(1f / 60f);
                rig.Step(1f / 60f);
            }
        }
        Run(30);
        try
        {
            PanInput.BeginPan();
            // One frame with the pan begun but not yet moved enters Panning first, so the drag
            // that follows is handled by that mode.
            Run(1);
            Assert.Equal(CameraMode.Panning, modes.CurrentMode);
            PanInput.Pan(90f, 0f);
            Run(150); // the view trails the finger with an ease
            // A dot product below 0.5 means the view has turned more than 60 degrees from the
            // soldier's forward, on its way to the 90 asked for.
            Assert.True(Vector3.Dot(rig.Camera!.Transform.Forward, Vector3.UnitZ) < 0.5f, "the pan did not swing the camera");
        }
        finally
        {
            PanInput.EndPan();
        }
        // Two and a half seconds give the view time to ease back. The mode must have returned to
        // ThirdPerson by itself, as no switch is requested here.
        Run(150);
        Assert.Equal(CameraMode.ThirdPerson, modes.CurrentMode);
        Assert.Equal(1f, Vector3.Dot(rig.Camera!.Transform.Forward, Vector3.UnitZ), 0.01f);
    }

    /// <summary>
    /// Compares by distance, so the tolerance covers the vector as a whole and not each component.
    /// </summary>
    private sealed class Vector3EqualityComparer(float tolerance) : IEqualityComparer<Vector3>
    {
        public bool Equals(Vector3 a, Vector3 b) => Vector3.Distance(a, b) <= tolerance;

        /// <summary>
        /// Vectors within tolerance count as equal and equal values must share a hash code, so a
        /// constant is the simple way to keep that rule.
        /// </summary>
        public int GetHashCode(Vector3 v) => 0;
    }

    /// <summary>
    /// Vertical movement is negated before the clamp: 120 would give -120 and stops at -50, while
    /// -20 gives 20. Yaw is neither clamped nor wrapped, so 400 stays 400.
    /// </summary>
    [Theory]
    [InlineData(0f, 120f, -50f, 0f)]
    [InlineData(30f, -20f, 20f, 30f)]
    [InlineData(400f, 0f, 0f, 400f)]
    public void Panning_clamps_pitch_and_accumulates_yaw(float dx, float dy, float panX, float panY)
    {
        var (modes, _) = Rig();
        var panningMode = (Panning)modes.Modes[CameraMode.Panning];
        // The movement reaches the Panning mode at once, although the current mode is still
        // Overview and no step has run.
        PanInput.Pan(dx, dy);
        Assert.Equal((panX, panY), (panningMode.PanX, panningMode.PanY));
    }
}
