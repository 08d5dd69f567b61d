/*
 * Checks that UIUtils writes fill and alpha only for a large enough change, and that its helpers
 * leave null or destroyed targets alone. Writes are detected through each component's Revision.
 */
using Ostrelan.Platform;
using Ostrelan.Platform.UI;
using VeskCo.Utils;

namespace Ostrelan.Game.Tests.Core;

public sealed class UIUtilsTests : GameTest
{
    [Theory]
    [InlineData(0.5f, 0.5005f, false)]
    [InlineData(0.5f, 0.502f, true)]
    [InlineData(0.5f, 0.4985f, true)]
    [InlineData(1f, 1f, false)]
    public void Fill_and_alpha_are_written_only_for_a_visible_change(float current, float next, bool written)
    {
        var so = new SceneObject("ui");
        var image = so.AddComponent<Image>();
        var group = so.AddComponent<CanvasGroup>();
        image.FillAmount = current;
        group.Alpha = current;
        // Read after the starting values are set, so only a UIUtils write can move them. From 0.5,
        // a step of 0.0005 is skipped while 0.0015 downwards is written.
        int imageRevision = image.Revision, groupRevision = group.Revision;

        UIUtils.SetImageFillAmount(image, next);
        UIUtils.SetCanvasGroupAlpha(group, next);

        Assert.Equal(written, image.Revision != imageRevision);
        Assert.Equal(written, group.Revision != groupRevision);
        Assert.Equal(written ? next : current, image.FillAmount);
    }

    [Fact]
    public void Missing_or_destroyed_targets_are_ignored()
    {
        var image = new SceneObject("gone").AddComponent<Image>();
        // The C# reference stays non-null after this, so a plain null check would not catch it.
        EngineObject.DestroyImmediate(image.SceneObject);

        UIUtils.SetImageFillAmount(image, 0.2f);
        UIUtils.SetCanvasGroupAlpha(null, 0.2f);
        UIUtils.SetActive(null, true);
        UIUtils.EnableMonobehaviour(image, false);

        Assert.True(image.Enabled);
    }
}
