/*
 * Checks that RendererVisibility gathers renderers from LOD groups and single additions into one
 * list and switches them together, writing to them only when the state changes or the call is
 * forced.
 */
using Ostrelan.Platform;

namespace Ostrelan.Game.Tests.Presentation;

public sealed class RendererVisibilityTests : GameTest
{
    private static MeshRenderer Part(string name) => new SceneObject(name).AddComponent<MeshRenderer>();

    [Fact]
    public void Registered_renderers_follow_the_soldier_and_a_late_one_takes_its_state_at_once()
    {
        var visibility = new RendererVisibility();
        MeshRenderer body = Part("body"), far = Part("far"), weapon = Part("weapon");
        LODGroup group = new SceneObject("lods").AddComponent<LODGroup>();
        // The body sits in both levels but must be listed once, in the order first met: body, then
        // far.
        group.SetLODs([new LOD(0.02f, [body]), new LOD(0.01f, [far, body])]);
        visibility.AddLodGroup(group);
        Assert.Equal([body, far], visibility.Renderers);

        visibility.SetVisible(false);
        Assert.False(body.Enabled || far.Enabled);
        // Joining a hidden soldier hides it; one switched on behind the list's back stays so until forced.
        visibility.AddRenderer(weapon);
        Assert.False(weapon.Enabled);
        body.Enabled = true;
        // The list is already hidden, so this call writes nothing and the body stays on; only
        // force pushes the state out again.
        visibility.SetVisible(false);
        Assert.True(body.Enabled);
        visibility.SetVisible(false, force: true);
        Assert.False(body.Enabled);

        EngineObject.Destroy(far.SceneObject);
        // Destruction takes effect with the frame; the next SetVisible must then cope with the
        // dead renderer, which is gone from the list afterwards.
        Frame();
        visibility.SetVisible(true);
        Assert.Equal([body, weapon], visibility.Renderers);
        Assert.True(body.Enabled && weapon.Enabled);
    }
}
