using System.Collections;
using Enums;
using Ostrelan.Platform;
using Tavrin.Util;
using VeskCo.Game.Character;
using VeskCo.Osk.Data;

/// <summary>
/// One soldier's match counters on every peer: shots, damage, kills, head and body shots and assists, from
/// the hits the server reports on player soldiers. The server's damage and kills are pushed to the clients
/// once a second; the other counters are each peer's own.
/// </summary>
/// <remarks>Main thread.</remarks>
public sealed class PlayerStats : IPlayerStats
{
    private readonly List<PlayerBehaviour> _players = new();
    private Coroutine? _syncCoroutine;
    private bool _disposed;

    public PlayerStats(CharacterBehaviour character, IPlayerWeapon? weapon)
    {
        Controller = character;
        Weapon = weapon;
        if (character.NetworkManager?.IsServer ?? GameNetwork.IsServer)
            StartPush();
        PlayerBehaviour.OnCreatePlayer += OnPlayerLoaded;
        if (weapon is not null)
            weapon.OnSpawnBullet += OnSpawnBullet;
    }

    public CharacterBehaviour Controller { get; }

    public IPlayerWeapon? Weapon { get; }

    public IBattleLogPlayerStats BattleStats { get; set; } = new BattleLogPlayerStats();

    private void StartPush()
    {
        if (CoroutineRunner.Instance is not { } runner)
            CoroutineRunner.Run(Push());
        else
            _syncCoroutine = runner.RunCoroutine(Push());
    }

    private IEnumerator Push()
    {
        var wait = new WaitForSeconds(1f);
        while (!_disposed)
        {
            yield return wait;
            if (_disposed)
                yield break;
            // Only a started soldier has its calls; the server's own copy may still be starting.
            if (Controller.IsSetUp)
                Controller.SyncStats();
        }
    }

    private void OnPlayerLoaded(PlayerBehaviour player)
    {
        if (player.PlayerLife is not { } life)
            return;
        if (_players.Contains(player))
        {
            life.OnHit -= OnHit;
            life.OnKilled -= OnKilled;
            PlatformLog.LogError($"PlayerStats: Player already created. PlayerID: {player.PlayerId}; GameID: {PersistentData.GameInfo.GameID}.");
        }
        else
            _players.Add(player);
        life.OnHit += OnHit;
        life.OnKilled += OnKilled;
    }

    private void OnSpawnBullet(object? sender, CharacterBehaviourEventArg args) => BattleStats.Shots++;

    private void OnHit(object? sender, PlayerLifeEventArg args)
    {
        if (args.GetDamageData() is not { } hit)
            return;
        if (ReferenceEquals(hit.From, Controller) && !ReferenceEquals(hit.To, Controller))
        {
            BattleStats.Damage += hit.Damage;
            if (hit.To.IsDead)
                BattleStats.Kills++;
            if (hit.BodyPart == BodyPartType.Head)
                BattleStats.HeadShots++;
            else if (hit.BodyPart is BodyPartType.Body or BodyPartType.Arm or BodyPartType.Leg)
                BattleStats.BodyShots++;
        }
    }

    /// <summary>A kill by someone else: an assist for each time this soldier suppressed or hit the victim.</summary>
    private void OnKilled(object? sender, PlayerLifeEventArg args)
    {
        if (args.GetDamageData() is not { } kill || ReferenceEquals(kill.From, Controller))
            return;
        CharacterBehaviour victim = kill.To;
        if (victim.PlayerStress is { } stress)
            BattleStats.SuppressionKillAssists += stress.StressedByList.Count(s => ReferenceEquals(s, Controller));
        if (victim.PlayerLife is { } life)
            BattleStats.KillAssists += life.HitList.Count(s => ReferenceEquals(s, Controller));
    }

    public void Sync(int damage, int kills)
    {
        BattleStats.Damage = damage;
        BattleStats.Kills = kills;
    }

    public void Dispose()
    {
        if (_disposed)
            return;
        _disposed = true;
        PlayerBehaviour.OnCreatePlayer -= OnPlayerLoaded;
        if (Weapon is not null)
            Weapon.OnSpawnBullet -= OnSpawnBullet;
        foreach (PlayerBehaviour player in _players)
        {
            if (player.PlayerLife is { } life)
            {
                life.OnHit -= OnHit;
                life.OnKilled -= OnKilled;
            }
        }
        _players.Clear();
        if (_syncCoroutine is not null && CoroutineRunner.Instance is { } runner)
            runner.Stop(_syncCoroutine);
    }
}
