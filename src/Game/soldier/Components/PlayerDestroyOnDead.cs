/*
 * Finds the soldier above its object on waking, listens to that soldier's life while enabled, and
 * destroys the object when the death event names the same soldier.
 */
using Ostrelan.Platform;
using VeskCo.Game.Character;

/// <summary>Removes its own object (a part of a soldier) when that soldier dies.</summary>
public sealed class PlayerDestroyOnDead : Behaviour
{
    private CharacterBehaviour? _character;
    private IPlayerLife? _life;

    /// <summary>
    /// The search starts at the parent; without one the character stays null and nothing is
    /// subscribed.
    /// </summary>
    protected override void Awake() => _character = SceneObject.Transform.Parent?.SceneObject.GetComponentInParent<CharacterBehaviour>();

    protected override void OnEnable()
    {
        _life = _character?.PlayerLife;
        if (_life is not null)
            _life.OnDead += OnDead;
    }

    protected override void OnDisable() => StopListening();

    protected override void OnDestroy() => StopListening();

    private void StopListening()
    {
        if (_life is not null)
            _life.OnDead -= OnDead;
        // Clearing the field makes a second call harmless, since disabling and destroying both
        // come here.
        _life = null;
    }

    private void OnDead(object? sender, CharacterBehaviourEventArg e)
    {
        if (ReferenceEquals(e.GetCharacterBehaviour(), _character))
            EngineObject.Destroy(SceneObject);
    }
}
