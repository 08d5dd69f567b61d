using Ostrelan.Platform.Tweening;
using Ostrelan.Platform.UI;

namespace Ostrelan.Platform.Views;

/// <summary>
/// Shows exactly one of its child views, chosen by index or by id; the first one (or <see cref="StartView"/>)
/// when it initialises. With a <see cref="TransitionDuration"/> the old view fades out and the new one fades
/// in (on unscaled time, so menus animate while the game is paused).
/// </summary>
public class ViewSwitcher : View
{
    /// <summary>The id of the view shown first; the first child when empty.</summary>
    public readonly ViewField<string?> StartView = new(null);

    public readonly ViewField<float> TransitionDuration = new(0f);

    private View? _active;

    /// <summary>Raised with the view now shown.</summary>
    public event Action<View>? Switched;

    public View? ActiveView => _active;

    public int ActiveIndex
    {
        get
        {
            var children = LayoutChildren;
            for (int i = 0; i < children.Count; i++)
            {
                if (ReferenceEquals(children[i], _active))
                    return i;
            }

            return -1;
        }
    }

    protected internal override void OnCloned()
    {
        base.OnCloned();
        Switched = null;
    }

    public override void Initialize()
    {
        base.Initialize();
        var children = LayoutChildren;
        View? start = null;
        if (!string.IsNullOrEmpty(StartView.Value))
            start = children.FirstOrDefault(v => v.Id == StartView.Value);
        start ??= children.Count > 0 ? children[0] : null;
        foreach (var child in children)
        {
            if (!ReferenceEquals(child, start))
                child.IsActive.Value = false;
        }

        if (start is not null)
            Show(start, animate: false);
    }

    /// <summary>Shows the child at <paramref name="index"/>; false (nothing changes) when there is none.</summary>
    public bool SwitchTo(int index, bool animate = true)
    {
        var children = LayoutChildren;
        if (index < 0 || index >= children.Count)
            return false;
        Show(children[index], animate);
        return true;
    }

    /// <summary>Shows the direct child with that id; false (nothing changes) when there is none.</summary>
    public bool SwitchTo(string id, bool animate = true)
    {
        var view = LayoutChildren.FirstOrDefault(v => v.Id == id);
        if (view is null)
            return false;
        Show(view, animate);
        return true;
    }

    public bool SwitchTo(View view, bool animate = true)
    {
        if (!LayoutChildren.Contains(view))
            return false;
        Show(view, animate);
        return true;
    }

    private void Show(View next, bool animate)
    {
        var previous = _active;
        if (ReferenceEquals(previous, next) && next.IsActive.Value)
            return;
        _active = next;
        float duration = animate ? TransitionDuration.Value : 0f;
        if (previous is not null && !ReferenceEquals(previous, next) && !previous.IsDestroyed)
        {
            if (duration > 0f && previous.IsActive.Value)
            {
                var group = Group(previous);
                Tween.Kill(group);
                group.TweenFade(0f, duration).SetEase(Ease.Linear).SetUpdate(true).OnComplete(() =>
                {
                    if (!ReferenceEquals(_active, previous))
                        previous.IsActive.Value = false;
                    group.Alpha = 1f;
                });
            }
            else
            {
                previous.IsActive.Value = false;
            }
        }

        next.IsActive.Value = true;
        if (duration > 0f)
        {
            var group = Group(next);
            Tween.Kill(group);
            group.Alpha = 0f;
            group.TweenFade(1f, duration).SetEase(Ease.Linear).SetUpdate(true);
        }

        Switched?.Invoke(next);
    }

    private static CanvasGroup Group(View view) =>
        view.SceneObject.GetComponent<CanvasGroup>() ?? view.SceneObject.AddComponent<CanvasGroup>();
}
