using Ostrelan.Platform;

namespace VeskCo.Osk.Game;

/// <summary>Keeps the first object that carries it across scene loads and removes later copies.</summary>
public sealed class DontDestroyOnLoadComponent : Behaviour
{
    // The survivor, shared by every object that carries the component.
    private static DontDestroyOnLoadComponent? _instance;

    protected override void Awake()
    {
        if (_instance == null)
            _instance = this;
        else if (!ReferenceEquals(_instance, this))
        {
            Destroy(SceneObject);
            return;
        }

        DontDestroyOnLoad(SceneObject);
    }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(_instance, this))
            _instance = null;
    }
}
