using Ostrelan.Platform;

/// <summary>Removes its own object (a part of a soldier only others see) once that soldier turns out to be the local player's.</summary>
public sealed class PlayerDestroyIfLocalPlayer : Behaviour
{
    private CharacterBehaviour? _character;
    private bool _listening;

    protected override void Awake() => _character = SceneObject.Transform.Parent?.SceneObject.GetComponentInParent<CharacterBehaviour>();

    protected override void OnEnable()
    {
        if (_listening)
            return;
        _listening = true;
        PlayerBehaviour.OnCreateLocalPlayer += OnCreateLocalPlayer;
    }

    protected override void OnDisable() => StopListening();

    protected override void OnDestroy() => StopListening();

    private void StopListening()
    {
        if (!_listening)
            return;
        _listening = false;
        PlayerBehaviour.OnCreateLocalPlayer -= OnCreateLocalPlayer;
    }

    private void OnCreateLocalPlayer(PlayerBehaviour local)
    {
        if (ReferenceEquals(local, _character))
            EngineObject.Destroy(SceneObject);
    }
}
