/*
 * Hashes each animator parameter name into a static field when the class is initialised, so
 * callers pass a ready integer instead of hashing the string at every call. Each string has to
 * match the parameter's name in the animator controller, so rename both together.
 */
using Ostrelan.Platform.Animation;

/// <summary>The animator hashes of the soldier's parameter names, computed once for the whole program.</summary>
public static class HashCache
{
    public static readonly int Move = Animator.StringToHash("Move");
    public static readonly int VelocityX = Animator.StringToHash("VelocityX");
    public static readonly int VelocityY = Animator.StringToHash("VelocityY");
    public static readonly int ReloadSpeed = Animator.StringToHash("ReloadSpeed");
    public static readonly int Reshoot = Animator.StringToHash("Reshoot");
    public static readonly int Reload = Animator.StringToHash("Reload");
    public static readonly int Stance = Animator.StringToHash("Stance");
    public static readonly int Dead = Animator.StringToHash("Dead");
    public static readonly int AimY = Animator.StringToHash("AimY");
    public static readonly int StanceSpeed = Animator.StringToHash("StanceSpeed");
}
