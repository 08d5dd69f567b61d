using Ostrelan.Platform;
using Ostrelan.Platform.DI;
using Ostrelan.Platform.Views;
using VeskCo.Osk.UI.Controllers;

namespace VeskCo.Osk.UI.Presenters;

/// <summary>A presenter that is itself a view and holds its injected controller.</summary>
public abstract class Presenter<T> : View where T : Controller
{
    [InjectOptional]
    protected T? _controller;

    public T? Controller => _controller;
}

/// <summary>A presenter living on a template's copy, holding its injected controller.</summary>
public abstract class PrefabViewPresenter<T> : Behaviour where T : Controller
{
    [InjectOptional]
    protected T? _controller;

    public T? Controller => _controller;
}
