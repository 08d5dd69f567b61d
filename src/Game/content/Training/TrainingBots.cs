/*
 * Spawns the training's bots and wraps each one so that the tutorial can steer it. Create finds
 * the bot prefab, instantiates it through the network manager, gives it team, role, name and
 * character, then initializes it and takes control. The private Bot it returns forwards commands
 * to the networked behaviour and relays its hits and death. Callers must check for null, which
 * Create returns when the prefab is missing or the spawn yields no NPCBehaviour.
 */
using System.Numerics;
using Enums;
using Ostrelan.Platform;
using Tavrin.Network;
using VeskCo.Models;
using VeskCo.Osk.Managers;
using VeskCo.Osk.Tutorial;

namespace VeskCo.Osk.Training;

/// <summary>
/// Makes the basic training's two bots in the offline match: networked bot entities on the team facing the
/// player, playing his first soldier of their role (or his last one), under local control.
/// </summary>
public sealed class TrainingBots(NetworkManager manager, IPlayerCharacterService? characters, Func<Team> playerTeam) : ITutorialBotFactory
{
    public const string RifleName = "Foxy";
    public const string SniperName = "Agent";

    public ITutorialBot? Create(Vector3 position, Vector3 lookAt, bool rifle)
    {
        SceneObject? template = manager.Prefabs.FirstOrDefault(p => p.Name == NpcManager.NpcTemplateName);
        if (template is null)
        {
            PlatformLog.LogError("Basic training: the match has no bot template \"" + NpcManager.NpcTemplateName + "\"");
            return null;
        }

        // Height is dropped so the bot turns only about the vertical axis: from (0, 0, 0) towards
        // (3, 5, 4) the direction becomes (3, 0, 4), normalized to (0.6, 0, 0.8). A target
        // straight above or below leaves a zero vector, which has no direction, so the rotation
        // falls back to identity.
        Vector3 look = (lookAt - position) with { Y = 0f };
        Quaternion rotation = look.LengthSquared() > 0f ? Rotations.LookRotation(Vector3.Normalize(look), Vector3.UnitY) : Quaternion.Identity;
        if (manager.Instantiate(template, position, rotation)?.GetComponent<NPCBehaviour>() is not { } bot)
            return null;
        Role role = rifle ? Role.Rifle : Role.Rezava;
        bot.SetTeam(EnumsHelper.OtherTeam(playerTeam()));
        bot.SetRole(role);
        bot.SetName(rifle ? RifleName : SniperName);
        // Without a character service the list is empty and Character is set to null.
        bot.Character = Pick(characters?.GetCharactersEnumerator() ?? [], c => c.Data.Role, role);
        bot.Init();
        bot.TakeControl();
        return new Bot(bot, manager);
    }

    /// <summary>The first soldier of <paramref name="role"/>; the last one walked when none is; none when there are none.</summary>
    public static T? Pick<T>(IEnumerable<T> owned, Func<T, Role> roleOf, Role role) where T : class
    {
        // Remembers the latest non-match: asked for Rifle, Rezava A then Rezava B gives B, while
        // Rezava A then Rifle C stops at C.
        T? last = null;
        foreach (T character in owned)
        {
            if (roleOf(character) == role)
                return character;
            last = character;
        }

        return last;
    }

    private sealed class Bot : ITutorialBot
    {
        private readonly NPCBehaviour _bot;
        private readonly NetworkManager _manager;

        public Bot(NPCBehaviour bot, NetworkManager manager)
        {
            _bot = bot;
            _manager = manager;
            // PlayerLife is read only once, here; if it is null, Hit and Killed are never raised.
            if (bot.PlayerLife is { } life)
            {
                life.OnHit += (_, _) => Hit?.Invoke();
                life.OnKilled += (_, _) => Killed?.Invoke();
            }
        }

        public event Action? Hit;

        public event Action? Killed;

        public SceneObject SceneObject => _bot.SceneObject;

        /// <summary>
        /// A destroyed bot tests false and so counts as dead, while IsReady and IsProne answer
        /// false for it.
        /// </summary>
        public bool IsDead => !_bot || _bot.IsDead;

        public bool IsReady => _bot && _bot.IsReady;

        public bool IsProne => _bot && _bot.Stance == Stance.Prone;

        public Vector3 HeadPosition => _bot ? _bot.ThrowOrigin : Vector3.Zero;

        public void MoveTo(Vector3 position)
        {
            if (_bot)
                _bot.Transform.Position = position;
        }

        public void AimTo(Vector3 position)
        {
            if (_bot)
                _bot.AimTo(position);
        }

        public void Fire()
        {
            if (_bot)
                _bot.PlayerWeapon?.Fire();
        }

        public void SetScoped(bool scoped)
        {
            if (_bot)
                _bot.SetScoped(scoped);
        }

        public void SetProne(bool prone)
        {
            if (_bot)
                _bot.CharacterController?.SetStance(prone ? Stance.Prone : Stance.Stand);
        }

        public void RestoreLife()
        {
            if (_bot && _bot.PlayerLife is { } life)
                life.Life = life.MaxLife;
        }

        public void Destroy()
        {
            if (_bot)
                _manager.Destroy(_bot.EntityId);
        }
    }
}
