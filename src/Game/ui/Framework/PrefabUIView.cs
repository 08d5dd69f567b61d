using Ostrelan.Platform;
using Ostrelan.Platform.DI;
using Ostrelan.Platform.Views;

namespace VeskCo.Osk.UI.Views;

/// <summary>A view that makes its template's copy as its own child through the container, which injects the copy.</summary>
public class PrefabUIView : View
{
    public SceneObject? Prefab;

    [InjectOptional]
    public DiContainer? _container;

    private SceneObject? _view;

    public SceneObject? Instance => _view;

    public T? GetViewComponent<T>() where T : class => _view?.GetComponent<T>();

    public override void Initialize()
    {
        base.Initialize();
        if (_view is not null || Prefab is null)
            return;
        _view = _container is not null
            ? ViewFactory.FromTemplate(_container, Prefab, Transform)
            : ViewFactory.FromTemplate(Prefab, Transform);
    }
}
