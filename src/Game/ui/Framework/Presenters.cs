using Ostrelan.Platform;
using Ostrelan.Platform.DI;
using Ostrelan.Platform.Views;

namespace VeskCo.Osk.UI.Controllers
{
    /// <summary>Base of the screen controllers: each presenter gets its own, with the menus' sound player.</summary>
    public abstract class Controller
    {
        [InjectOptional]
        protected UISounds? _sounds;

        /// <summary>The tap sound of a screen's buttons.</summary>
        public void PlayBattleSound() => _sounds?.PlayBattleSound();
    }
}

namespace VeskCo.Osk.UI.Presenters
{
    using VeskCo.Osk.UI.Controllers;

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
}
