using System.Numerics;
using Enums;
using Ostrelan.Platform;
using VeskCo.Utils;

/// <summary>
/// Fires the local soldier's weapon by itself while its aim ray rests on a living enemy's body part within
/// <see cref="MaxDistance"/> metres: at most every <see cref="TimeoutScoped"/> seconds scoped, every
/// <see cref="TimeoutBurst"/> otherwise. On by default, off with the "AutoShoot" setting; never for snipers, nor
/// for any soldier but the local one.
/// </summary>
/// <remarks>Main thread: the update loop's per-frame step, from construction until disposed.</remarks>
public sealed class AutoShoot : IStandardUpdater, IDisposable
{
    public const string SettingKey = "AutoShoot";
    public const string BodyPartTag = "BodyPart";
    public const float MaxDistance = 20f;
    public const float TimeoutScoped = 0.2f;
    public const float TimeoutBurst = 0.5f;

    private IAutoShootSoldier? _controller;
    private bool _autoShootEnabled;
    private float _lastAutoShoot = float.NegativeInfinity;

    public AutoShoot(IAutoShootSoldier soldier)
    {
        _controller = soldier;
        _autoShootEnabled = Settings.GetBool(SettingKey, true);
        UpdateManager.Register((IStandardUpdater)this);
        Settings.OnChangeBool += OnChangeBool;
    }

    /// <summary>Switched by the game: on once the player's soldier is set up, off and on by the tutorial.</summary>
    public bool AutoShootOn { get; set; }

    public bool GameLoaded { get; set; }

    public bool IsDisposed => _controller is null;

    /// <summary>Only the local non-sniper soldier keeps its auto-shoot.</summary>
    public void OnCreateLocalPlayer(IAutoShootSoldier local)
    {
        if (!ReferenceEquals(local, _controller) || local.Role == Role.Rezava)
            Dispose();
    }

    public void OnDead() => Dispose();

    private void OnChangeBool(string key, bool value)
    {
        if (key == SettingKey)
            _autoShootEnabled = value;
    }

    public void UpdateStandard() => Step(Time.GameTime);

    public void Step(float now)
    {
        if (_controller is not { } soldier || !GameLoaded || !soldier.HasCameraTarget || !AutoShootOn || !_autoShootEnabled)
            return;
        float timeout = soldier.IsScoped ? TimeoutScoped : TimeoutBurst;
        if (now - _lastAutoShoot < timeout)
            return;
        if (IsEnemyInSight(soldier))
        {
            _lastAutoShoot = now;
            soldier.Fire();
        }
    }

    /// <summary>The aim ray rests on a body part of a living character of another side, no farther than the limit.</summary>
    public static bool IsEnemyInSight(IAutoShootSoldier soldier)
    {
        if (!soldier.TryGetAimHit(out Vector3 point, out Collider? collider) || collider is null)
            return false;
        if (Vector3.Distance(point, soldier.Position) > MaxDistance || !collider.SceneObject.CompareTag(BodyPartTag))
            return false;
        return collider.SceneObject.GetComponentInParent<IAutoShootTarget>() is { } target
            && target.Team != soldier.Team && !target.IsDead;
    }

    public void Dispose()
    {
        if (_controller is null)
            return;
        _controller = null;
        UpdateManager.Unregister((IStandardUpdater)this);
        Settings.OnChangeBool -= OnChangeBool;
    }
}
