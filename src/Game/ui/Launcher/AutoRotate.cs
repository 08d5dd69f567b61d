using System.Numerics;
using Ostrelan.Platform;
using VeskCo.Utils;

namespace VeskCo.Osk.UI;

/// <summary>
/// Turns its object by <see cref="Rotation"/> degrees a second about its own axes after each frame, until the
/// match waits to unload: from the game manager's event before that delay it leaves the after-frame updates.
/// </summary>
public sealed class AutoRotate : LateBehaviour
{
    public Vector3 Rotation;

    private GameManagerEvent? _beforeDelay;

    /// <summary>Whether it still turns (false once the level waits to unload).</summary>
    public bool Turning { get; private set; } = true;

    protected override void Start()
    {
        _beforeDelay = BeforeDelayOfUnloadGame;
        GameManager.BeforeDelayOfUnloadGame += _beforeDelay;
    }

    protected override void OnEnable()
    {
        if (Turning)
            base.OnEnable();
    }

    protected override void OnDestroy()
    {
        if (_beforeDelay is not null)
            GameManager.BeforeDelayOfUnloadGame -= _beforeDelay;
    }

    public override void UpdateLate() => Transform.Rotate(Rotation * Time.DeltaTime);

    public void BeforeDelayOfUnloadGame(GameManager manager)
    {
        Turning = false;
        UpdateManager.Unregister((ILateUpdater)this);
    }
}
