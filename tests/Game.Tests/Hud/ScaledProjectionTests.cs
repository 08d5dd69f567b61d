/*
 * Projects one world point through a camera twice, first drawing to the screen and then to a
 * half-size texture, and compares where the damage number ends up. NumberOver builds a fresh
 * camera, target and number for each call, so both results depend on the same screen size and
 * quality level.
 */
using System.Numerics;
using Ostrelan.Platform;
using Ostrelan.Platform.UI;
using VeskCo.Osk.Setting;

namespace Ostrelan.Game.Tests.Hud;

/// <summary>A damage number lands on the same spot of the screen whether the world is drawn at the preset's scale or not.</summary>
public sealed class ScaledProjectionTests : GameTest
{
    private static Vector2 NumberOver(Vector3 point, RenderTexture? worldImage)
    {
        var camera = new SceneObject("Camera").AddComponent<Camera>();
        camera.Transform.Position = Vector3.Zero;
        camera.TargetTexture = worldImage;
        var target = new SceneObject("Target").Transform;
        target.Position = point;
        var numberObject = RectTransform.Create("Number").SceneObject;
        numberObject.AddComponent<Text>();
        var number = numberObject.AddComponent<DamageIndicator>();
        number.Target = target;
        number.Camera = camera;
        number.Activate();
        number.Step(0f);
        return RectTransform.Of(number.SceneObject).Position;
    }

    [Fact]
    public void A_number_over_a_soldier_follows_the_screen_not_the_scaled_texture()
    {
        Screen.SetSize(1280, 720);
        GraphicsSettings.SetQualityLevel(0);
        var point = new Vector3(2f, 1f, 10f);
        Vector2 onScreen = NumberOver(point, null);
        Vector2 throughImage = NumberOver(point, new RenderTexture(640, 360));
        Assert.True(Vector2.Distance(onScreen, throughImage) < 1f, $"{onScreen} against {throughImage}");
        // The screen's centre is at x = 640, so passing 700 proves that the point is really
        // projected; two numbers left at the same default spot would pass the distance check
        // alone.
        Assert.True(onScreen.X > 700f, $"The point right of centre lands at {onScreen}.");
    }
}
