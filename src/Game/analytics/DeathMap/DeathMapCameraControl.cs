#if DEVELOPMENT_TOOLS
using System.Numerics;
using Ostrelan.Platform;
using Ostrelan.Platform.UI;
using VeskCo.Core;

/// <summary>
/// The death-map viewer's top-down camera: the scroll wheel zooms (within ±10), the middle button pans, the
/// primary button drags a selection rectangle (screen pixels from the top-left corner). Development builds only.
/// </summary>
public sealed class DeathMapCameraControl : Behaviour
{
    private static readonly Vector3 NoSelection = new(-1f, -1f, -1f);

    private sealed class State
    {
        public Rect Selection;
    }

    private static State S => GameSession.Of<State>();

    public Camera? Camera { get; private set; }

    public float ZoomAmount { get; private set; }

    public float MaxToClamp { get; set; } = 10f;

    public float ROTSpeed { get; set; } = 10f;

    public float dragSpeed { get; set; } = 2f;

    public Vector3 dragOrigin { get; private set; }

    public Texture2D? selectionHighLight { get; set; }

    /// <summary>The last selection, normalised once the button is released.</summary>
    public static Rect selection
    {
        get => S.Selection;
        set => S.Selection = value;
    }

    public Vector3 startSelection { get; private set; } = NoSelection;

    protected override void Awake() => Camera = GetComponent<Camera>();

    protected override void Update()
    {
        Zoom();
        Drag();
        Select();
    }

    private void Zoom()
    {
        float s = Input.GetAxis("Mouse ScrollWheel");
        ZoomAmount = Math.Clamp(ZoomAmount + s, -MaxToClamp, MaxToClamp);
        float step = MathF.Min(MathF.Abs(s), MaxToClamp - MathF.Abs(ZoomAmount)) * ROTSpeed * MathF.Sign(s);
        if (step != 0f)
            Transform.Position += Transform.Forward * step;
    }

    private void Drag()
    {
        var mouse = new Vector3(Input.MousePosition, 0f);
        if (Input.GetMouseButtonDown(2))
            dragOrigin = mouse;
        if (!Input.GetMouseButton(2) || Camera is null)
            return;
        Vector3 d = Camera.ScreenToViewportPoint(mouse - dragOrigin);
        Transform.Position += new Vector3(d.X * dragSpeed, 0f, d.Y * dragSpeed);
    }

    private void Select()
    {
        var mouse = Input.MousePosition;
        if (Input.GetMouseButtonDown(0))
            startSelection = new Vector3(mouse, 0f);
        if (Input.GetMouseButtonUp(0))
        {
            var r = selection;
            if (r.Width < 0f)
                r = r with { X = r.X + r.Width, Width = -r.Width };
            if (r.Height < 0f)
                r = r with { Y = r.Y + r.Height, Height = -r.Height };
            selection = r;
            startSelection = NoSelection;
        }
        else if (Input.GetMouseButton(0) && startSelection != NoSelection)
        {
            float top = InvertMouseY(startSelection.Y);
            selection = new Rect(startSelection.X, top, mouse.X - startSelection.X, InvertMouseY(mouse.Y) - top);
        }
    }

    public static float InvertMouseY(float y) => Screen.Height - y;

    protected override void LateUpdate()
    {
        if (startSelection == NoSelection)
            return;
        var r = selection;
        var shown = new Rect(MathF.Min(r.X, r.X + r.Width), MathF.Min(r.Y, r.Y + r.Height), MathF.Abs(r.Width), MathF.Abs(r.Height));
        if (selectionHighLight is { } texture)
            ImmediateGui.DrawTexture(shown, texture, new Color(1f, 1f, 1f, 0.5f));
        else
            ImmediateGui.Box(shown, new Color(1f, 1f, 1f, 0.25f));
    }
}
#endif
