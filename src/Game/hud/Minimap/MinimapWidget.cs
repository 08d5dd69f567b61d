/*
 * Assembles the minimap's scene objects in code and connects their components, keeping no state of
 * its own. Create builds the root with its backdrop, handler and button, then the content with
 * picture, layer markers and indicator, then the spawners, and finally the camera, which the
 * handler receives fully configured. Siblings draw in the order they are created, so moving a
 * creation step can change what covers what. CreateSoldierIcon and CreateZoneIcon are not run by
 * Create itself but given to the spawners as templates.
 */
using System.Numerics;
using Ostrelan.Platform;
using Ostrelan.Platform.UI;

/// <summary>
/// Builds the minimap as the match canvas shows it: the framed widget on its control element's place, its picture,
/// camera and layer markers, the watched soldier's indicator, the soldier, zone and spy-plane icon makers.
/// </summary>
public static class MinimapWidget
{
    public const float Size = 170f;
    public const int PictureSize = 512;
    private const float Frame = 4f;

    public static readonly Color FrameColor = new(0.05f, 0.07f, 0.1f, 0.75f);

    public static MinimapHandler Create(RectTransform canvas, HudSprites sprites)
    {
        var root = RectTransform.Create("Minimap", canvas.Transform);
        root.AnchorMin = root.AnchorMax = root.Pivot = new Vector2(0.5f, 0.5f);
        root.SizeDelta = new Vector2(Size, Size);

        // The backdrop first, so it draws under the map; a tap on it restores the map as a tap on the map does.
        var background = RectTransform.Create("Background", root.Transform);
        background.AnchorMin = background.AnchorMax = background.Pivot = new Vector2(0.5f, 0.5f);
        background.SizeDelta = new Vector2(6000f, 6000f);
        background.SceneObject.AddComponent<Image>().Color = new Color(0f, 0f, 0f, 0.6f);
        // Hidden at first; the handler gets the object through its Background field. Being centred
        // and 6000 units wide, it reaches far beyond the 170-unit widget on every side.
        background.SceneObject.SetActive(false);

        var frame = root.SceneObject.AddComponent<Image>();
        frame.Color = FrameColor;
        var handler = root.SceneObject.AddComponent<MinimapHandler>();
        handler.Background = background.SceneObject;
        var button = root.SceneObject.AddComponent<Button>();
        button.TargetGraphic = frame;
        // The button and the screen's close event share one handler method, so closing the screen
        // takes the same path as a tap on the map.
        button.OnClick.AddListener(handler.OpenClose);
        var screen = root.SceneObject.AddComponent<UIScreen>();
        screen.CloseEvent.AddListener(handler.OpenClose);
        handler.UIScreenControl = screen;

        var content = RectTransform.Create("Content", root.Transform);
        content.FillParent();
        // Insets the content by the frame's width on each side, leaving 170 - 2 * 4 = 162 units
        // for the map and a visible border of the root's image.
        content.OffsetMin = new Vector2(Frame, Frame);
        content.OffsetMax = new Vector2(-Frame, -Frame);
        handler.Content = content;
        var picture = RectTransform.Create("Picture", content.Transform);
        picture.FillParent();
        handler.Picture = picture.SceneObject.AddComponent<RawImage>();
        // The picture covers most of the frame, so it must let taps through to the frame image,
        // which is the button's target. The icons switch off their raycasts for the same reason.
        handler.Picture.RaycastTarget = false;
        // Empty objects whose place among the content's children marks where each layer's icons
        // go. They follow the picture, so icons placed at them draw over it. Select is lazy;
        // ToArray creates all five here, once and in order, before the indicator is added.
        handler.Layers = Enumerable.Range(1, 5).Select(i => RectTransform.Create("Layer " + i + " Index", content.Transform)).ToArray();

        var indicator = Icon("Player Indicator", content, sprites.MinimapSelf, 18f, new Color(1f, 0.92f, 0.35f));
        indicator.UpdateRotation = true;
        indicator.UpdateEveryFrame = true;
        // Stays invisible until the soldier spawner has a soldier to attach it to and enables the
        // image.
        indicator.Image!.Enabled = false;

        var soldiers = root.SceneObject.AddComponent<MinimapSoldierSpawner>();
        soldiers.MinimapHandler = handler;
        soldiers.PlayerIndicator = indicator;
        // The lambda captures the sprites, so the spawner can make an icon for each soldier it
        // registers later without knowing about HudSprites.
        soldiers.MinimapSoldierTemplate = parent => CreateSoldierIcon(parent, sprites);
        var zones = root.SceneObject.AddComponent<MinimapCaptureZoneSpawner>();
        zones.MinimapHandler = handler;
        zones.CaptureIndicatorTemplate = parent => CreateZoneIcon(parent, sprites);
        var planes = root.SceneObject.AddComponent<MinimapSpyPlaneHandler>();
        planes.MinimapHandler = handler;
        planes.PlaneSprite = sprites.Plane;
        planes.MarkSprite = sprites.Mark;
        planes.PingSprite = sprites.Ring;

        handler.ControlElement = ControlElement.Add(root.SceneObject, ControlKeys.Minimap);

        var cameraObject = new SceneObject("Minimap Camera");
        var camera = cameraObject.AddComponent<Camera>();
        camera.Orthographic = true;
        camera.OrthographicSize = MinimapHandler.DefaultCameraHigh;
        camera.ClearFlags = CameraClearFlags.SolidColor;
        camera.BackgroundColor = new Color(0.16f, 0.2f, 0.16f);
        // A low depth makes this camera render ahead of cameras with a higher one.
        camera.Depth = -10f;
        camera.NearClip = 1f;
        camera.FarClip = 2000f;
        camera.TargetTexture = new RenderTexture(PictureSize, PictureSize, 24) { Name = "Minimap" };
        // Camera and picture share one texture: what the camera renders is what the widget shows,
        // scaled from 512 pixels to the picture's size.
        handler.Picture.Texture = camera.TargetTexture;
        // The match canvas outlives the map's loads; so does its camera, which the widget destroys with itself.
        EngineObject.DontDestroyOnLoad(cameraObject);
        // Handed over inactive, so building the widget does not by itself start rendering the map.
        cameraObject.SetActive(false);
        handler.SetCamera(camera);
        return handler;
    }

    /// <summary>
    /// Adds the image and the MinimapIcon to the same object and returns the icon; Create uses it
    /// for the indicator, whose colour is fixed here rather than set by a spawner.
    /// </summary>
    private static MinimapIcon Icon(string name, RectTransform parent, Sprite sprite, float size, Color color)
    {
        var rect = RectTransform.Create(name, parent.Transform);
        rect.Pivot = new Vector2(0.5f, 0.5f);
        rect.SizeDelta = new Vector2(size, size);
        var image = rect.SceneObject.AddComponent<Image>();
        image.Sprite = sprite;
        image.Color = color;
        image.RaycastTarget = false;
        return rect.SceneObject.AddComponent<MinimapIcon>();
    }

    /// <summary>
    /// Leaves the colours of icon and ping unset, because the spawner applies the team or enemy
    /// colour through SetColor once the soldier is known.
    /// </summary>
    public static MinimapPlayer CreateSoldierIcon(Transform parent, HudSprites sprites)
    {
        var rect = RectTransform.Create("Minimap Soldier", parent);
        rect.Pivot = new Vector2(0.5f, 0.5f);
        rect.SizeDelta = new Vector2(12f, 12f);
        var image = rect.SceneObject.AddComponent<Image>();
        image.Sprite = sprites.MinimapSoldier;
        image.RaycastTarget = false;
        // A child of the icon, so it moves along with it. It stays disabled until the soldier
        // sends a team message.
        var ping = RectTransform.Create("Radar Ping", rect.Transform);
        ping.AnchorMin = ping.AnchorMax = ping.Pivot = new Vector2(0.5f, 0.5f);
        ping.SizeDelta = new Vector2(30f, 30f);
        var pingImage = ping.SceneObject.AddComponent<Image>();
        pingImage.Sprite = sprites.Ring;
        pingImage.RaycastTarget = false;
        pingImage.Enabled = false;
        // Must sit on the same object as MinimapPlayer, which finds it with GetComponent.
        var icon = rect.SceneObject.AddComponent<MinimapIcon>();
        // The icon turns with the soldier while he lives; MinimapPlayer switches this off at his
        // death.
        icon.UpdateRotation = true;
        var player = rect.SceneObject.AddComponent<MinimapPlayer>();
        player.PlayerImage = image;
        player.RadarPing = pingImage;
        player.DeadPlayerSprite = sprites.Skull;
        return player;
    }

    /// <summary>
    /// Unlike the soldier icon, this one gets no rotation setting and no ping, and its colour is
    /// left unset; the zone component receives the image to work on.
    /// </summary>
    public static MinimapCaptureZone CreateZoneIcon(Transform parent, HudSprites sprites)
    {
        var rect = RectTransform.Create("Minimap Capture Zone", parent);
        rect.Pivot = new Vector2(0.5f, 0.5f);
        rect.SizeDelta = new Vector2(20f, 20f);
        var image = rect.SceneObject.AddComponent<Image>();
        image.Sprite = sprites.Zone;
        image.RaycastTarget = false;
        rect.SceneObject.AddComponent<MinimapIcon>();
        var zone = rect.SceneObject.AddComponent<MinimapCaptureZone>();
        zone.Image = image;
        return zone;
    }
}
