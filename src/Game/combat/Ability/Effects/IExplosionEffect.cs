using System.Numerics;

namespace VeskCo.Osk.Ability;

/// <summary>What a client shows or plays of a blast; calls the completion once when it has finished.</summary>
public interface IExplosionEffect
{
    void Explode(Vector3 origin, float radius, Action completion);
}
