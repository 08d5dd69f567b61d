using Ostrelan.Platform;
using Ostrelan.Platform.UI;
using Ostrelan.Platform.Views;

namespace VeskCo.Osk.UI.Views;

/// <summary>A view over a canvas group, which may ignore the groups above it.</summary>
public class CanvasGroupView : View
{
    [ChangeHandler(nameof(IgnoreParentGroupChanged))]
    public readonly ViewField<bool> IgnoreParentGroup = new(false);

    public override void Initialize()
    {
        base.Initialize();
        IgnoreParentGroupChanged();
    }

    public void IgnoreParentGroupChanged() => this.Group().IgnoreParentGroups = IgnoreParentGroup.Value;
}

/// <summary>A container of animation resources in markup.</summary>
public class AnimationResources : View;

/// <summary>A container of art in markup, with the object its views go under.</summary>
public class ArtUI : View
{
    public SceneObject? ViewContainer;
}
