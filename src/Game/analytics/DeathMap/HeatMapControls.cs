#if DEVELOPMENT_TOOLS
using System.Numerics;
using Ostrelan.Platform;
using Ostrelan.Platform.UI;

/// <summary>A small red marker under the pointer while the primary button is held. Development builds only.</summary>
public sealed class HeatMapControls : Behaviour
{
    public Vector2 selectionOrigin { get; private set; }

    public static void DrawQuad(Rect rect, Color color) => ImmediateGui.Box(rect, color);

    public void Selection()
    {
        if (Input.GetMouseButtonDown(0))
            selectionOrigin = Input.MousePosition;
        if (Input.GetMouseButton(0))
        {
            var mouse = Input.MousePosition;
            DrawQuad(new Rect(mouse.X, DeathMapCameraControl.InvertMouseY(mouse.Y), 10f, 10f), Color.Red);
        }
    }
}
#endif
