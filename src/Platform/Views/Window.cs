namespace Ostrelan.Platform.Views;

/// <summary>
/// A view that opens and closes around a content region: open, the window and its <see cref="Content"/> are
/// shown; closed, the window is hidden. The content is the child view with the id "Content", made when the
/// window initialises without one. A stacked window is on the view stack only while it is open.
/// </summary>
public class Window : View
{
    public const string ContentId = "Content";

    [ChangeHandler(nameof(IsOpenChanged))]
    public readonly ViewField<bool> IsOpen = new(true);

    private Region? _content;

    public event Action<Window>? Opened;

    public event Action<Window>? Closed;

    /// <summary>The region that holds the window's children.</summary>
    public Region Content => _content ??= Find<Region>(ContentId, recursive: false) ?? MakeContent();

    public void Open() => IsOpen.Value = true;

    protected internal override void OnCloned()
    {
        base.OnCloned();
        Opened = null;
        Closed = null;
    }

    public void Close() => IsOpen.Value = false;

    public override void Initialize()
    {
        base.Initialize();
        _ = Content;
        IsOpen.Changed += OpenStackRule;
    }

    /// <summary>Change handler of <see cref="IsOpen"/>.</summary>
    public virtual void IsOpenChanged()
    {
        if (IsOpen.Value)
        {
            IsActive.Value = true;
            Content.IsActive.Value = true;
            Opened?.Invoke(this);
        }
        else
        {
            IsActive.Value = false;
            Closed?.Invoke(this);
        }
    }

    protected override void StackRule(bool active)
    {
        // An active but closed window does not stay on the stack.
        base.StackRule(active && IsOpen.Value);
    }

    private void OpenStackRule(bool open)
    {
        if (!AddToStack.Value || !IsActive.Value)
            return;
        if (open)
        {
            if (!ReferenceEquals(ViewStack.Peek(), this))
                ViewStack.Push(this);
        }
        else
        {
            ViewStack.PopIfTop(this);
        }
    }

    private Region MakeContent()
    {
        var content = ViewFactory.Create<Region>(this, ContentId);
        content.RectTransform.FillParent();
        return content;
    }
}
