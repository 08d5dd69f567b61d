/// <summary>The least breathing the soldier needs: no sway yet. Holding breath comes with its own work.</summary>
public sealed class PlayerBreathing : IPlayerBreathing
{
    public PlayerBreathing(CharacterBehaviour character) => Character = character;

    public CharacterBehaviour Character { get; }

    public float EffectYaw => 0f;

    public void Reset()
    {
    }

    public void Dispose()
    {
    }
}
