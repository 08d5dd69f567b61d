using System.Numerics;
using Enums;

/// <summary>A soldier's life, which the server decides.</summary>
public interface IPlayerLife : IDisposable
{
    event Action<IPlayerLife>? OnDead;

    int Life { get; set; }

    int MaxLife { get; set; }

    bool Dead { get; }

    /// <summary>Sets the life the server reports, without hit events.</summary>
    void ReadjustLife(int life);

    /// <summary>A hit the server decided, on every peer.</summary>
    void TakeDamageFromRPC(int shooter, int inflicted, int raw, Vector3 origin, Vector3 hitPoint, int life, BodyPartType part, DamageType type);
}
