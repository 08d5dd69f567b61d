/*
 * Sizes, tints and switches up to three images found by name among the direct children. Each
 * public setter first calls Resolve, which looks up the references that are still null, so a
 * setter also works before Awake or after cloning. SetTrapezoidImage stores the height from which
 * GetSideWidth derives the width of both sides. Pieces that are not found are skipped.
 */
using System.Numerics;
using Ostrelan.Platform;
using Ostrelan.Platform.UI;

namespace VeskCo.Osk.UI;

/// <summary>
/// A button shape with slanted ends: a background image and, outside its left and right edges, side pieces
/// that keep their sprite's aspect at the shape's height.
/// </summary>
public sealed class TrapezoidImageHandler : Behaviour
{
    public const string BackgroundName = "Background";
    public const string LeftSideName = "LeftSide";
    public const string RightSideName = "RightSide";

    public Image? BackgroundImageComponent;
    public Image? LeftSideImageComponent;
    public Image? RightSideImageComponent;

    /// <summary>The left side piece; its rectangle's aspect gives the pieces' width.</summary>
    public Sprite? LeftSide;

    /// <summary>
    /// Stays 0, and with it the side width, until SetTrapezoidImage is called.
    /// </summary>
    private float _height;

    public float Height => _height;

    public void SetTrapezoidImage(float height)
    {
        Resolve();
        _height = height;
        float width = GetSideWidth();
        foreach (var side in new[] { LeftSideImageComponent, RightSideImageComponent })
        {
            if (side is null)
                continue;
            var rect = side.RectTransform;
            rect.SetSizeWithCurrentAnchors(RectAxis.Horizontal, width);
            // Clears only the horizontal offset from the anchor; the vertical offset is kept, and
            // the piece's height is not set here.
            rect.AnchoredPosition = new Vector2(0f, rect.AnchoredPosition.Y);
        }
    }

    /// <summary>
    /// Scales the left sprite's aspect to the stored height: a 20 by 80 sprite at height 60 gives
    /// 60 * (20 / 80) = 15. A missing sprite or one without height gives 0, which also avoids
    /// dividing by zero.
    /// </summary>
    public float GetSideWidth()
    {
        if (LeftSide is null || LeftSide.Rect.Height <= 0f)
            return 0f;
        return _height * (LeftSide.Rect.Width / LeftSide.Rect.Height);
    }

    public void UpdateImageColor(Color color)
    {
        Resolve();
        foreach (var image in Images())
            image.Color = color;
    }

    /// <summary>
    /// Switches the image components rather than their objects, so Resolve and Child still find a
    /// hidden side.
    /// </summary>
    public void SetSideImageAvailable(bool isLeftSide, bool isRightSide)
    {
        Resolve();
        if (LeftSideImageComponent is not null)
            LeftSideImageComponent.Enabled = isLeftSide;
        if (RightSideImageComponent is not null)
            RightSideImageComponent.Enabled = isRightSide;
    }

    public void SetPreserveAspect(bool preserveAspect)
    {
        Resolve();
        if (LeftSideImageComponent is not null)
            LeftSideImageComponent.PreserveAspect = preserveAspect;
        if (RightSideImageComponent is not null)
            RightSideImageComponent.PreserveAspect = preserveAspect;
    }

    public void SetRaycastBlock(bool raycastBlock)
    {
        Resolve();
        if (LeftSideImageComponent is not null)
            LeftSideImageComponent.RaycastTarget = raycastBlock;
        if (RightSideImageComponent is not null)
            RightSideImageComponent.RaycastTarget = raycastBlock;
    }

    protected override void Awake() => Resolve();

    /// <summary>
    /// The cleared references are found again by the next Resolve, from Awake or any setter; the
    /// stored height is not reset here.
    /// </summary>
    protected override void OnCloned()
    {
        base.OnCloned();
        // A copy's references still point into the original; find its own pieces.
        BackgroundImageComponent = LeftSideImageComponent = RightSideImageComponent = null;
    }

    private IEnumerable<Image> Images()
    {
        if (BackgroundImageComponent is not null)
            yield return BackgroundImageComponent;
        if (LeftSideImageComponent is not null)
            yield return LeftSideImageComponent;
        if (RightSideImageComponent is not null)
            yield return RightSideImageComponent;
    }

    /// <summary>
    /// A reference that is already set wins over the name lookup, while a piece that was not found
    /// is searched for again on every call.
    /// </summary>
    private void Resolve()
    {
        BackgroundImageComponent ??= Child(BackgroundName);
        LeftSideImageComponent ??= Child(LeftSideName);
        RightSideImageComponent ??= Child(RightSideName);
    }

    private Image? Child(string name)
    {
        foreach (var child in Transform.Children)
        {
            // The first child of that name decides: if it has no image the result is null, even
            // when a later child shares the name.
            if (child.SceneObject.Name == name)
                return child.SceneObject.GetComponent<Image>();
        }

        return null;
    }
}
