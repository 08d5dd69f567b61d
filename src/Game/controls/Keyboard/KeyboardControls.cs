using System.Numerics;
using Enums;
using Ostrelan.Platform;
using Ostrelan.Platform.Promises;
using VeskCo.Utils;

/// <summary>
/// Keyboard input for a soldier played without touch controls: W A S D move (always running), Space holds
/// the breath and fires on release, 1 2 3 stand, crouch and go prone, E toggles the scope.
/// </summary>
/// <remarks>Main thread: the update loop's per-frame step, from the local player's creation until disposed.</remarks>
public sealed class KeyboardControls : IMovementControls, IStandardUpdater, IDisposable
{
    private static readonly MovementEventArg Empty = new();

    private Promise<SceneObject>? _localPlayerCreatePromise;
    private IKeyboardTarget? _player;
    private MovementEventArg? _movementEventArg;
    private bool _isScoped;
    private bool _movementStopped;
    private bool _registered;

    public KeyboardControls(Promise<SceneObject> localPlayerCreatePromise)
    {
        _localPlayerCreatePromise = localPlayerCreatePromise;
        localPlayerCreatePromise.Then(LocalPlayerCreated);
    }

    public event EventHandler<MovementEventArg>? BeginMovement;

    public event EventHandler<MovementEventArg>? EndMovement;

    public event EventHandler<MovementEventArg>? Moving;

    private void LocalPlayerCreated(SceneObject player)
    {
        if (_localPlayerCreatePromise is null)
            return;
        _player = player.GetComponent<IKeyboardTarget>();
        if (_player is null)
        {
            PlatformLog.LogWarning($"Keyboard controls: {player.Name} has nothing the keys can drive");
            return;
        }
        UpdateManager.Register((IStandardUpdater)this);
        _registered = true;
    }

    public void UpdateStandard() => UpdateKeyboardControls();

    /// <summary>The wanted direction of the held movement keys, x right and z forward; opposite keys cancel.</summary>
    public static Vector3 KeysDirection(Func<KeyCode, bool> held)
    {
        var sum = Vector3.Zero;
        if (held(KeyCode.W)) sum += Vector3.UnitZ;
        if (held(KeyCode.S)) sum -= Vector3.UnitZ;
        if (held(KeyCode.A)) sum -= Vector3.UnitX;
        if (held(KeyCode.D)) sum += Vector3.UnitX;
        return sum == Vector3.Zero ? sum : Vector3.Normalize(sum);
    }

    public void UpdateKeyboardControls()
    {
        if (_player is not { } player)
            return;
        bool anyKey = Input.GetKey(KeyCode.W) || Input.GetKey(KeyCode.S) || Input.GetKey(KeyCode.A) || Input.GetKey(KeyCode.D);
        if (anyKey)
        {
            // Raised every such frame: a movement controller that missed the first one still begins.
            BeginMovement?.Invoke(this, Empty);
            if (Moving is not null)
            {
                _movementEventArg ??= new MovementEventArg { BeyondThreshold = true };
                _movementEventArg.Direction = KeysDirection(Input.GetKey);
                Moving(this, _movementEventArg);
            }
            _movementStopped = false;
        }
        else if (!_movementStopped)
        {
            EndMovement?.Invoke(this, Empty);
            _movementStopped = true;
        }

        if (Input.GetKeyDown(KeyCode.Space))
            player.StartHolding();
        if (Input.GetKeyUp(KeyCode.Space))
        {
            player.StopHolding();
            player.Fire();
        }

        if (Input.GetKeyDown(KeyCode.Alpha3))
            player.SetStance(Stance.Prone);
        else if (Input.GetKeyDown(KeyCode.Alpha2))
            player.SetStance(Stance.Crouch);
        else if (Input.GetKeyDown(KeyCode.Alpha1))
            player.SetStance(Stance.Stand);

        // The toggle follows what it last asked for, not the soldier's scope.
        if (Input.GetKeyDown(KeyCode.E))
        {
            _isScoped = !_isScoped;
            player.SetScoped(_isScoped);
        }
    }

    public void Dispose()
    {
        _localPlayerCreatePromise?.RemoveListener(LocalPlayerCreated);
        _localPlayerCreatePromise = null;
        if (_registered)
            UpdateManager.Unregister((IStandardUpdater)this);
        _registered = false;
        _player = null;
        BeginMovement = null;
        EndMovement = null;
        Moving = null;
    }
}
