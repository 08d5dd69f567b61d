using Ostrelan.Platform;

namespace VeskCo.Osk.Game;

/// <summary>Switches its object off just before a match unloads; an object already off is left alone.</summary>
public sealed class DeactivateBeforeUnloadGame : Behaviour
{
    protected override void OnEnable() => GameManager.BeforeUnloadGame += Deactivate;

    protected override void OnDisable() => GameManager.BeforeUnloadGame -= Deactivate;

    private void Deactivate(GameManager manager) => SceneObject.SetActive(false);
}
