using Ostrelan.Platform;
using VeskCo.Core;

namespace VeskCo.Osk.Game;

/// <summary>Keeps the first object that carries it across scene loads and removes later copies.</summary>
public sealed class DontDestroyOnLoadComponent : Behaviour
{
    // The survivor, shared by every object that carries the component.
    private static DontDestroyOnLoadComponent? Stored
    {
        get => GameSession.Of<KeptSlot<DontDestroyOnLoadComponent>>().Value;
        set => GameSession.Of<KeptSlot<DontDestroyOnLoadComponent>>().Value = value;
    }

    protected override void Awake()
    {
        if (Stored == null)
            Stored = this;
        else if (!ReferenceEquals(Stored, this))
        {
            Destroy(SceneObject);
            return;
        }

        DontDestroyOnLoad(SceneObject);
    }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(Stored, this))
            Stored = null;
    }
}
