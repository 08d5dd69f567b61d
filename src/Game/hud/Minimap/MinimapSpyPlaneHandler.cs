/*
 * Polls the spy-plane layer's data and mirrors it into minimap objects, without writing anything
 * back to that data. UpdateStandard passes one list to UpdatePlanes, which pairs data with icons
 * by list index, and the other to UpdateMarks, which pairs them by the identity of the mark
 * object. Both create an object only when there is first something to show, then keep it hidden
 * for reuse. When a reveal starts, ends or fades is decided by the data; this class remembers only
 * which reveal each mark was last placed for.
 */
using System.Numerics;
using Ostrelan.Platform;
using Ostrelan.Platform.UI;
using VeskCo.Utils;

/// <summary>
/// Draws the spy planes' two minimap layers from the match's <see cref="ISpyplaneMinimapLayer"/>: ten pooled
/// plane icons that follow and turn with the planes in the friendly or enemy colour, drawn over everything and
/// registered on first use; and one mark per revealed enemy on the spy-plane layer, placed once where the enemy
/// stood, with its radar ping growing and fading.
/// </summary>
public sealed class MinimapSpyPlaneHandler : StandardBehaviour
{
    /// <summary>
    /// Index i here belongs to entry i of the layer's PlaneIcons, so icons are only appended, and
    /// the data list must keep its order.
    /// </summary>
    private readonly List<MinimapIcon> _planes = new();
    /// <summary>
    /// Keyed by reference, so two marks never share a view. Entries stay after a reveal ends, and
    /// the next reveal of the same enemy reuses his objects.
    /// </summary>
    private readonly Dictionary<SpyplaneEnemyMark, MarkView> _marks = new(ReferenceEqualityComparer.Instance);

    public MinimapHandler? MinimapHandler;

    public Sprite? PlaneSprite;

    public Sprite? MarkSprite;

    public Sprite? PingSprite;

    public Color FriendlyColorSpyPlane = new(0.35f, 0.75f, 1f);

    public Color EnemyColorSpyPlane = new(1f, 0.3f, 0.25f);

    public Color MarkColor = new(1f, 0.3f, 0.25f);

    /// <summary>The layer's data; the match's unless set.</summary>
    public Func<ISpyplaneMinimapLayer?> Layer { get; set; } = () => SpyPlaneMinimapLayer.Current;

    public IReadOnlyList<MinimapIcon> PlaneIcons => _planes;

    /// <summary>The drawn mark of an enemy's data, if it was drawn.</summary>
    public (Image Marker, Image Ping)? MarkOf(SpyplaneEnemyMark mark) => _marks.TryGetValue(mark, out var view) ? (view.Marker, view.Ping) : null;

    private sealed class MarkView(RectTransform root, Image marker, Image ping)
    {
        public RectTransform Root { get; } = root;
        public Image Marker { get; } = marker;
        public Image Ping { get; } = ping;
        /// <summary>
        /// The ShownAt of the reveal this view was placed for. NaN differs from every number,
        /// itself included, so the first comparison always asks for a placement, even for a reveal
        /// at time 0.
        /// </summary>
        public float PlacedFor { get; set; } = float.NaN;
    }

    public override void UpdateStandard()
    {
        // The helpers below use MinimapHandler without a check of their own and rely on this one.
        // Without a layer, the icons and marks stay as they were last drawn.
        if (MinimapHandler is null || Layer() is not { } layer)
            return;
        UpdatePlanes(layer.PlaneIcons);
        UpdateMarks(layer.EnemyMarks);
    }

    private void UpdatePlanes(IReadOnlyList<SpyPlaneMinimapIcon> data)
    {
        for (int i = 0; i < data.Count; i++)
        {
            SpyPlaneMinimapIcon plane = data[i];
            if (i >= _planes.Count)
            {
                if (!plane.Active)
                    continue;
                // Fills the gap up to this slot so that indexes keep matching: if slot 2 is the
                // first active one, icons 0, 1 and 2 are created, and 0 and 1 stay inactive.
                while (_planes.Count <= i)
                    _planes.Add(CreatePlaneIcon(_planes.Count));
            }
            MinimapIcon icon = _planes[i];
            // A plane can be destroyed while its slot is still marked active, so the target is
            // tested as well before anything follows it.
            bool active = plane.Active && plane.Target is { IsDestroyed: false };
            if (!active)
            {
                if (icon.SceneObject.ActiveSelf)
                    icon.SceneObject.SetActive(false);
                continue;
            }
            // Registers only on a change. The target is compared too, because a slot can be freed
            // and given to another plane between two updates, with its icon still showing.
            if (!icon.SceneObject.ActiveSelf || !ReferenceEquals(icon.Target, plane.Target))
            {
                // Newly shown: coloured for its side, drawn over every other icon, placed at once.
                MinimapHandler!.RegisterIcon(icon, plane.Target!, MinimapHandler.Content.Transform.ChildCount - 1, enableImage: true);
                icon.Image!.Color = plane.Friendly ? FriendlyColorSpyPlane : EnemyColorSpyPlane;
                icon.UpdateIconPosition();
                icon.UpdateIconRotation();
            }
        }
    }

    private MinimapIcon CreatePlaneIcon(int index)
    {
        var rect = RectTransform.Create("Spy Plane Icon " + index, MinimapHandler!.Content.Transform);
        rect.SizeDelta = new Vector2(22f, 22f);
        rect.Pivot = new Vector2(0.5f, 0.5f);
        var image = rect.SceneObject.AddComponent<Image>();
        image.Sprite = PlaneSprite;
        image.RaycastTarget = false;
        var icon = rect.SceneObject.AddComponent<MinimapIcon>();
        icon.UpdateRotation = true;
        icon.UpdateEveryFrame = true;
        // Starts inactive, which is what makes UpdatePlanes register, colour and place the icon
        // when its slot is first in use.
        rect.SceneObject.SetActive(false);
        return icon;
    }

    private void UpdateMarks(IReadOnlyList<SpyplaneEnemyMark> data)
    {
        float now = Time.GameTime;
        Camera? camera = MinimapHandler!.MinimapCamera;
        foreach (SpyplaneEnemyMark mark in data)
        {
            if (!_marks.TryGetValue(mark, out MarkView? view))
            {
                // The layer also keeps marks for enemies who were already dead at the reveal;
                // these never become visible and get no objects.
                if (!mark.MarkerVisible)
                    continue;
                view = CreateMark();
                _marks[mark] = view;
            }
            if (mark.StopUpdating)
            {
                if (view.Root.SceneObject.ActiveSelf)
                    view.Root.SceneObject.SetActive(false);
                continue;
            }
            // ShownAt identifies the reveal. One at 40 s places the mark once and stores 40, so
            // later frames skip this; a new reveal at 65 s differs and moves it. Without a camera
            // nothing is stored, and the placement is tried again on the next update.
            if (mark.MarkerVisible && view.PlacedFor != mark.ShownAt && camera is not null)
            {
                // Placed once per reveal: the mark stands where the enemy stood, upright.
                MinimapIcon.Place(view.Root, camera, mark.Position);
                view.PlacedFor = mark.ShownAt;
            }
            view.Marker.Enabled = mark.MarkerVisible;
            view.Ping.Enabled = mark.PingVisible;
            if (mark.PingVisible)
            {
                // Half a second into the ping the scale is 1.2 * 0.5 = 0.6 and the alpha 1 - 0.5^4
                // = 0.9375, so it grows evenly but fades mostly near the end.
                float scale = mark.PingScale(now);
                RectTransform.Of(view.Ping.SceneObject).LocalScale = new Vector3(scale, scale, 1f);
                view.Ping.Color = MarkColor with { A = mark.PingAlpha(now) };
            }
        }
    }

    private MarkView CreateMark()
    {
        var root = RectTransform.Create("Spy Plane Enemy Mark", MinimapHandler!.Content.Transform);
        root.SizeDelta = new Vector2(14f, 14f);
        root.Pivot = new Vector2(0.5f, 0.5f);
        root.Transform.SetSiblingIndex(MinimapHandler.LayerIndex(5));
        // Created before the marker, so the ping draws beneath it. Its centred anchors keep it at
        // 48 units, whatever the size of the 14-unit root.
        var pingRect = RectTransform.Create("Radar Ping", root.Transform);
        pingRect.AnchorMin = pingRect.AnchorMax = pingRect.Pivot = new Vector2(0.5f, 0.5f);
        pingRect.SizeDelta = new Vector2(48f, 48f);
        var ping = pingRect.SceneObject.AddComponent<Image>();
        ping.Sprite = PingSprite;
        ping.RaycastTarget = false;
        ping.Enabled = false;
        var markerRect = RectTransform.Create("Marker", root.Transform);
        markerRect.FillParent();
        var marker = markerRect.SceneObject.AddComponent<Image>();
        marker.Sprite = MarkSprite;
        marker.Color = MarkColor;
        marker.RaycastTarget = false;
        marker.Enabled = false;
        return new MarkView(root, marker, ping);
    }
}
