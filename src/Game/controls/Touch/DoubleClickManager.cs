using System.Collections;
using Ostrelan.Platform;
using Ostrelan.Platform.UI;

/// <summary>
/// Turns clicks into a handler's calls: a first click at once, a second within the window as a double click
/// in its place; a third starts a new pair. The window runs on the owner's game time, so disabling the owner
/// leaves it open until the next click.
/// </summary>
/// <remarks>Main thread.</remarks>
public sealed class DoubleClickManager
{
    public const float DefaultMaxElapsed = 0.5f;

    private readonly float _maxElapsed;
    private readonly Behaviour _behaviour;
    private readonly IDoubleClickHandler _clickHandler;
    private bool _click;

    public DoubleClickManager(Behaviour behaviour, IDoubleClickHandler clickHandler, float maxElapsed)
    {
        _behaviour = behaviour;
        _clickHandler = clickHandler;
        _maxElapsed = maxElapsed;
    }

    public DoubleClickManager(Behaviour behaviour, IDoubleClickHandler clickHandler)
        : this(behaviour, clickHandler, DefaultMaxElapsed)
    {
    }

    /// <summary>A first click was seen and its window is open.</summary>
    public bool IsWaitingForSecondClick => _click;

    public void Click(PointerEventData data)
    {
        if (_click)
            SecondClick(data);
        else
            FirstClick(data);
    }

    public void FirstClick(PointerEventData data)
    {
        _click = true;
        _behaviour.StartCoroutine(FirstClickRoutine());
        _clickHandler.OnClick(data);
    }

    public void SecondClick(PointerEventData data)
    {
        _click = false;
        _clickHandler.OnDoubleClick(data);
    }

    public IEnumerator FirstClickRoutine()
    {
        yield return new WaitForSeconds(_maxElapsed);
        _click = false;
    }
}
