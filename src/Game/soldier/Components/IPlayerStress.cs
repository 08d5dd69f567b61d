using Enums;

public interface IPlayerStress : IDisposable
{
    float Stress { get; set; }

    void InflictStress(CharacterBehaviour? stresser, StressType type, int damage);
}
