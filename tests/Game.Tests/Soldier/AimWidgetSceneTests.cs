/*
 * Builds the aim widgets on a canvas with no soldier to watch and steps the circle once, after
 * which its image and cross parts must be disabled and the reload fill empty.
 */
using Ostrelan.Platform;
using Ostrelan.Platform.UI;

namespace Ostrelan.Game.Tests.Soldier;

public sealed class AimWidgetSceneTests : GameTest
{
    [Fact]
    public void Without_a_watched_soldier_the_circle_and_cross_are_hidden()
    {
        var canvas = RectTransform.Create("canvas");
        canvas.SceneObject.AddComponent<Canvas>();
        var (circle, reload) = AimWidgets.Create(canvas);
        circle.Step(1f / 60f);
        Assert.False(circle.IsActive);
        Assert.False(circle.DispersionCircleImage!.Enabled);
        Assert.All(circle.DispersionCross, part => Assert.False(part.Enabled));
        Assert.Equal(0f, reload.ReloadIndicator!.FillAmount);
    }
}
