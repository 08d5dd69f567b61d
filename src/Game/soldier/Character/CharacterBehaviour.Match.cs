using VeskCo.Game.Character;

// What the match judges of a soldier or bot: its side, life, readiness and counters are its own members.
public abstract partial class CharacterBehaviour : IMatchCharacter
{
    private Action<IMatchCharacter>? _matchHit;
    private IPlayerLife? _hitSource;

    int IMatchCharacter.MaxLife => PlayerLife?.MaxLife ?? 0;

    // Hooked to the life on the first listener: a character without a life reports no hit.
    event Action<IMatchCharacter>? IMatchCharacter.Hit
    {
        add
        {
            if (PlayerLife is { } life && !ReferenceEquals(life, _hitSource))
            {
                if (_hitSource is not null)
                    _hitSource.OnHit -= RaiseMatchHit;
                life.OnHit += RaiseMatchHit;
                _hitSource = life;
            }
            _matchHit += value;
        }
        remove => _matchHit -= value;
    }

    private void RaiseMatchHit(object? sender, PlayerLifeEventArg hit) => _matchHit?.Invoke(this);
}
