/*
 * Packs a character's regular state into network data and applies it on the other side, one write
 * and read pair each for position, stress, life, weapon, controls and readiness. Subclasses call
 * the pieces, and must read them in the order they were written. A reader takes its fields out
 * first and decides afterwards whether to use them, so an ignored value does not shift the pieces
 * behind it. Stress, life, magazine and reload timer are applied only off the server.
 */
using System.Numerics;
using Enums;
using Tavrin.Network;

public abstract partial class CharacterBehaviour
{
    /// <summary>
    /// A float for clamping, but stress travels as a whole number: 12.7 is cut to 12.
    /// </summary>
    public const float StressMax = 1000f;
    /// <summary>
    /// The state's own life bound, separate from the 0..1023 of the calls. WritePlayerLifeState and
    /// ReadPlayerLifeState must both use it.
    /// </summary>
    public const int StateLifeMax = 1000;
    public const int MagazineMax = 100;
    public const float ReloadTimerMax = 10f;
    public const float ReloadTimerStep = 0.1f;
    public const float RadiusMax = 5f;
    public const float RadiusStep = 0.001f;
    public const float YawStep = 0.01f;
    public const float PitchLimit = 45f;
    public const float PitchStep = 0.01f;
    public const float AnimationVelocityMax = 5f;
    public const float AnimationVelocityStep = 0.1f;

    // The pieces of state subclasses compose in a fixed order; each read consumes exactly what its write
    // produced, and every value read is checked against its field before it is used.

    protected void WritePlayerPositionState(NetworkData data) =>
        data.Write(Transform.Position, -WorldExtent, WorldExtent, StatePositionStep);

    /// <summary>The position read; the current one while dead, or when the value read is out of bounds.</summary>
    protected Vector3 ReadPlayerPositionState(NetworkData data)
    {
        // Read even for a dead character, whose result is then thrown away, because the following
        // piece starts right after these fields.
        Vector3 position = data.ReadVector3(-WorldExtent, WorldExtent, StatePositionStep);
        if (IsDead || !StateCheck.InRange(position, -WorldExtent, WorldExtent, StatePositionStep, "position", this))
            return Transform.Position;
        return position;
    }

    /// <summary>
    /// A character without PlayerStress writes 0 rather than nothing, so the reader still finds the
    /// field.
    /// </summary>
    protected void WritePlayerStressState(NetworkData data) =>
        data.Write((int)Math.Clamp(PlayerStress?.Stress ?? 0f, 0f, StressMax), 0, (int)StressMax);

    protected void ReadPlayerStressState(NetworkData data)
    {
        int stress = data.ReadInt(0, (int)StressMax);
        // Stress is the server's: the owner's report of it is never taken.
        if (PlayerStress is not null && StateCheck.InRange(stress, 0, (int)StressMax, "stress", this) && !IsServerPeer)
            PlayerStress.Stress = stress;
    }

    protected void WritePlayerLifeState(NetworkData data) => data.Write(Math.Clamp(Life, 0, StateLifeMax), 0, StateLifeMax);

    protected void ReadPlayerLifeState(NetworkData data)
    {
        int life = data.ReadInt(0, StateLifeMax);
        // Life is the server's: an owner's report of it is never taken.
        if (!IsServerPeer && PlayerLife is not null && StateCheck.InRange(life, 0, StateLifeMax, "life", this))
            PlayerLife.Life = life;
    }

    protected void WritePlayerWeaponState(NetworkData data)
    {
        Weapon? weapon = PlayerWeapon?.CurrentWeapon;
        // This flag tells the reader whether the three weapon fields follow. Without a weapon the
        // piece ends here.
        data.Write(weapon is not null);
        if (weapon is null)
            return;
        data.Write(Math.Clamp(weapon.Magazine, 0, MagazineMax), 0, MagazineMax);
        data.Write(Math.Clamp(weapon.ReloadTimer, 0f, ReloadTimerMax), 0f, ReloadTimerMax, ReloadTimerStep);
        // PlayerWeapon cannot be null here, since the weapon checked above came from it.
        data.Write(Math.Clamp(PlayerWeapon!.Radius, 0f, RadiusMax), 0f, RadiusMax, RadiusStep);
    }

    protected void ReadPlayerWeaponState(NetworkData data)
    {
        if (!data.ReadBool())
            return;
        int magazine = data.ReadInt(0, MagazineMax);
        float reloadTimer = data.ReadFloat(0f, ReloadTimerMax, ReloadTimerStep);
        float radius = data.ReadFloat(0f, RadiusMax, RadiusStep);
        // Tested only after the three reads: the sender may hold a weapon while this copy has
        // none, and its fields must still be consumed.
        if (PlayerWeapon?.CurrentWeapon is not { } weapon)
            return;
        // The server keeps its own magazine and reload to judge the shots, and only a bounded circle.
        if (StateCheck.InRange(magazine, 0, MagazineMax, "magazine", this) && !IsServerPeer)
            weapon.Magazine = magazine;
        if (StateCheck.InRange(reloadTimer, 0f, ReloadTimerMax, ReloadTimerStep, "reload timer", this) && !IsServerPeer)
            weapon.ReloadTimer = reloadTimer;
        // Unlike magazine and timer, the radius is taken on the server too, but capped: a reported
        // 3 with a largest possible radius of 2 becomes 2. Other machines take it as sent.
        if (StateCheck.InRange(radius, 0f, RadiusMax, RadiusStep, "aim radius", this))
            PlayerWeapon.Radius = IsServerPeer ? Math.Min(radius, PlayerWeapon.MaxPossibleRadius) : radius;
    }

    protected void WritePlayerControlsState(NetworkData data)
    {
        data.Write((int)_stance, 0, 3);
        // Missing parts write 0 here and for the velocities below, which keeps the layout the same
        // for each character.
        data.Write(CharacterController?.InputYaw ?? 0f, 0f, 360f, YawStep);
        data.Write(Math.Clamp(_pitch, -PitchLimit, PitchLimit), -PitchLimit, PitchLimit, PitchStep);
        data.Write(Math.Clamp(PlayerAnimation?.VelocityX ?? 0f, -AnimationVelocityMax, AnimationVelocityMax), -AnimationVelocityMax, AnimationVelocityMax, AnimationVelocityStep);
        data.Write(Math.Clamp(PlayerAnimation?.VelocityY ?? 0f, -AnimationVelocityMax, AnimationVelocityMax), -AnimationVelocityMax, AnimationVelocityMax, AnimationVelocityStep);
        // Only the lowest two bits of the movement are sent, so its values must stay within 0..3;
        // ReadPlayerControlsState reads the same two bits.
        data.WriteByte((byte)((int)_movement & 3), 2);
        data.Write(_scoped);
    }

    /// <summary>
    /// Each value is checked and applied on its own, so a bad yaw does not discard the stance.
    /// There is no server test here: the server takes these controls as the other machines do.
    /// </summary>
    protected void ReadPlayerControlsState(NetworkData data)
    {
        int stance = data.ReadInt(0, 3);
        float yaw = data.ReadFloat(0f, 360f, YawStep);
        float pitch = data.ReadFloat(-PitchLimit, PitchLimit, PitchStep);
        float velocityX = data.ReadFloat(-AnimationVelocityMax, AnimationVelocityMax, AnimationVelocityStep);
        float velocityY = data.ReadFloat(-AnimationVelocityMax, AnimationVelocityMax, AnimationVelocityStep);
        int movement = data.ReadByte(2);
        bool scoped = data.ReadBool();
        // Death is sampled once, before anything is applied. A dead character still takes stance,
        // movement and scope, but keeps its yaw and pitch, and its animation velocities become 0.
        bool dead = IsDead;
        if (StateCheck.InRange(stance, 0, (int)Stance.Prone, "stance", this))
            SetStance((Stance)stance);
        if (!dead && StateCheck.InRange(yaw, 0f, 360f, YawStep, "yaw", this))
            CharacterController?.ForceSetYaw(yaw);
        if (!dead && StateCheck.InRange(pitch, -PitchLimit, PitchLimit, PitchStep, "pitch", this))
            SetPitch(pitch);
        if (PlayerAnimation is { } animation)
        {
            if (StateCheck.InRange(velocityX, -AnimationVelocityMax, AnimationVelocityMax, AnimationVelocityStep, "animation velocity", this))
                animation.VelocityX = dead ? 0f : velocityX;
            if (StateCheck.InRange(velocityY, -AnimationVelocityMax, AnimationVelocityMax, AnimationVelocityStep, "animation velocity", this))
                animation.VelocityY = dead ? 0f : velocityY;
        }
        if (StateCheck.InRange(movement, 0, (int)Movement.Running, "movement", this))
            _movement = (Movement)movement;
        // Listeners hear only real changes, not each state received. The field is set first, so a
        // listener that reads it finds the new value.
        if (scoped != _scoped)
        {
            _scoped = scoped;
            ChangeScoped?.Invoke(scoped);
        }
    }

    protected void WritePlayerPlayingState(NetworkData data) => data.Write(IsReady);

    /// <summary>Makes the copy ready; never turns a ready one back.</summary>
    protected void ReadPlayerPlayingState(NetworkData data)
    {
        // Read even when the copy is already ready, to keep the reader in step; a false received
        // later changes nothing.
        bool ready = data.ReadBool();
        if (!IsReady && ready)
            IsReady = true;
    }
}
