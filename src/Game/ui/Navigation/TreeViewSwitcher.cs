using Ostrelan.Platform.Views;

/// <summary>
/// A view switcher that is one level of a tree of switchers: <see cref="GoToView"/> finds a view by id
/// anywhere in the tree, each level on the way showing the branch that holds it and opening its window, and
/// each level the search leaves closing its own.
/// </summary>
public class TreeViewSwitcher : ViewSwitcher
{
    [ChangeHandler(nameof(ParentViewChanged))]
    public readonly ViewField<TreeViewSwitcher?> ParentViewSwitcher = new(null);

    public readonly ViewField<Window?> ContainingWindow = new(null);

    private List<TreeViewSwitcher> _childTreeViewSwitchers = new();

    public IReadOnlyList<TreeViewSwitcher> ChildSwitchers => _childTreeViewSwitchers;

    public override void Initialize()
    {
        base.Initialize();
        _childTreeViewSwitchers = new List<TreeViewSwitcher>();
    }

    public void ParentViewChanged() => ParentViewSwitcher.Value?.RegisterChildViewSwitcher(this);

    public void RegisterChildViewSwitcher(TreeViewSwitcher child) => _childTreeViewSwitchers.Add(child);

    /// <summary>Shows the view with that id wherever it is in the tree; true when this switcher or one below it showed it.</summary>
    public bool GoToView(string viewId, bool passToParent = true)
    {
        if (SwitchTo(viewId))
        {
            SetContainingWindowOpenState(true);
            return true;
        }

        foreach (var child in _childTreeViewSwitchers)
        {
            if (child.IsDestroyed || !child.GoToView(viewId, false))
                continue;
            if (DirectChildHolding(child) is { } branch)
                SwitchTo(branch);
            SetContainingWindowOpenState(true);
            return true;
        }

        if (passToParent && ParentViewSwitcher.Value is { } parent)
        {
            parent.GoToView(viewId, true);
            SetContainingWindowOpenState(false);
        }

        return false;
    }

    public void SetContainingWindowOpenState(bool isOpening)
    {
        if (ContainingWindow.Value is { } window && window.IsOpen.Value != isOpening)
        {
            if (isOpening)
                window.Open();
            else
                window.Close();
        }
    }

    private View? DirectChildHolding(View descendant)
    {
        for (View? v = descendant; v is not null; v = v.LayoutParent)
        {
            if (ReferenceEquals(v.LayoutParent, this))
                return v;
        }

        return null;
    }
}
