/*
 * Exposes a layout group's settings as view fields, so markup can set them. A change to a field
 * runs Apply, which copies the values to the group component, and Initialize runs it once at the
 * start. The two concrete classes only pick the component type.
 */
using Ostrelan.Platform.UI;
using Ostrelan.Platform.Views;

namespace VeskCo.Osk.UI.Views;

/// <summary>A view that lays its children out in a row or a column through a layout group on its object.</summary>
public abstract class LayoutGroupView<TGroup> : View where TGroup : HorizontalOrVerticalLayoutGroup, new()
{
    [ChangeHandler(nameof(Apply))]
    public readonly ViewField<float> Spacing = new(0f);

    [ChangeHandler(nameof(Apply))]
    public readonly ViewField<TextAnchor> ContentAlignment = new(TextAnchor.UpperLeft);

    [ChangeHandler(nameof(Apply))]
    public readonly ViewField<bool> ChildControlWidth = new(true);

    [ChangeHandler(nameof(Apply))]
    public readonly ViewField<bool> ChildControlHeight = new(true);

    [ChangeHandler(nameof(Apply))]
    public readonly ViewField<bool> ChildForceExpandWidth = new(true);

    [ChangeHandler(nameof(Apply))]
    public readonly ViewField<bool> ChildForceExpandHeight = new(true);

    /// <summary>
    /// Looked up on each use and added when the object has none, so reading this property can
    /// change the object.
    /// </summary>
    public TGroup Group => SceneObject.GetComponent<TGroup>() ?? SceneObject.AddComponent<TGroup>();

    public override void Initialize()
    {
        base.Initialize();
        // Pushes the defaults too, since a field that is never changed would not trigger its
        // handler.
        Apply();
    }

    /// <summary>
    /// Copies all the fields whichever one changed, so values set directly on the component are
    /// overwritten. A new field needs a line here and its own change handler.
    /// </summary>
    public void Apply()
    {
        var group = Group;
        group.Spacing = Spacing.Value;
        group.ChildAlignment = ContentAlignment.Value;
        group.ChildControlWidth = ChildControlWidth.Value;
        group.ChildControlHeight = ChildControlHeight.Value;
        group.ChildForceExpandWidth = ChildForceExpandWidth.Value;
        group.ChildForceExpandHeight = ChildForceExpandHeight.Value;
    }
}

public class HorizontalGroup : LayoutGroupView<HorizontalLayoutGroup>;

public class VerticalGroup : LayoutGroupView<VerticalLayoutGroup>;
