using System.Numerics;
using Ostrelan.Platform;
using VeskCo.Osk.Setting;
using VeskCo.Utils;

/// <summary>
/// The world's image: the match camera's far camera draws into an off-screen texture the size of the screen
/// times the preset's render scale, and this object's renderer shows it over the whole screen through the blur
/// material, blurred by <see cref="BlurAmount"/>. Textures are kept per scale (and sampling), so switching back
/// to a resolution reuses the first; a resize of the window makes them anew. A minimised window keeps the last
/// one, and a texture the device refuses leaves the far camera drawing to the screen (logged once).
/// </summary>
public sealed class OSKMotionBlur : LateBehaviour
{
    /// <summary>The blur shader; it reads "_MainTex" and "_Amount".</summary>
    public const string BlurShaderName = "OSK/StressBlur";

    public static readonly int MainTexId = Shader.PropertyToID("_MainTex");
    public static readonly int AmountId = Shader.PropertyToID("_Amount");

    private readonly Dictionary<int, RenderTexture> _cache = new();
    private Renderer? objectRenderer;
    private Camera? _display;
    private RenderTexture? blurRenderTexture;
    private float blurAmount;
    private (int Width, int Height) _cachedFor;
    private bool _warnedRefused;

    /// <summary>The match camera whose far camera draws the world; found in the scene when not given.</summary>
    public IFarCamera? Camera { get; set; }

    /// <summary>Stress (0 to 100) to blur amount (0 sharp to 1).</summary>
    public AnimationCurve StressCurve = new(new Keyframe(0f, 0f), new Keyframe(40f, 0f), new Keyframe(100f, 0.6f));

    public float BlurAmount
    {
        get => blurAmount;
        set
        {
            blurAmount = StressCurve.Evaluate(value);
            objectRenderer?.SharedMaterial?.SetFloat(AmountId, blurAmount);
        }
    }

    /// <summary>The texture the far camera draws into now, or null while it draws to the screen.</summary>
    public RenderTexture? CurrentTexture => blurRenderTexture;

    /// <summary>The textures made so far, by <see cref="ScalerToKey"/> and sampling.</summary>
    public int CachedTextureCount => _cache.Count;

    public static int ScalerToKey(float scaler) => (int)(scaler * 100000f);

    /// <summary>
    /// Builds the object that shows the world's image: an orthographic camera over the far camera, on a layer
    /// of its own far below the map, and a quad with the blur material filling its view.
    /// </summary>
    public static OSKMotionBlur Create(IFarCamera controller)
    {
        ArgumentNullException.ThrowIfNull(controller);
        int layer = LayerMask.NameToLayer("UI");
        var root = new SceneObject("World Image") { Layer = layer };
        root.Transform.Position = new Vector3(0f, -10000f, 0f);
        var display = root.AddComponent<Camera>();
        display.Orthographic = true;
        display.OrthographicSize = 0.5f;
        display.NearClip = 0.1f;
        display.FarClip = 2f;
        display.Depth = (controller.FarCamera?.Depth ?? 0f) + 1f;
        display.CullingMask = 1 << layer;
        display.ClearFlags = CameraClearFlags.SolidColor;
        display.BackgroundColor = new Color(0f, 0f, 0f);
        var quad = Primitives.Create(PrimitiveType.Quad, "World Image Quad");
        quad.Layer = layer;
        quad.Transform.SetParent(root.Transform, false);
        quad.Transform.LocalPosition = new Vector3(0f, 0f, 1f);
        var renderer = quad.GetComponent<MeshRenderer>()!;
        renderer.CastShadows = false;
        renderer.ReceiveShadows = false;
        renderer.SharedMaterial = new Material(BlurShaderName) { Name = "World Image" };
        if (quad.GetComponent<Collider>() is { } collider)
            EngineObject.Destroy(collider);
        var blur = quad.AddComponent<OSKMotionBlur>();
        blur._display = display;
        blur.Camera = controller;
        blur.ChangeResolution();
        EngineObject.DontDestroyOnLoad(root);
        return blur;
    }

    protected override void Awake() => objectRenderer = GetComponent<Renderer>();

    protected override void OnEnable()
    {
        base.OnEnable();
        Settings.OnChangeInt += OnChangeInt;
    }

    protected override void OnDisable()
    {
        base.OnDisable();
        Settings.OnChangeInt -= OnChangeInt;
    }

    public void OnChangeInt(string setting, int value)
    {
        if (setting == GraphicsSettings.PrefsKeyPlayerQualityLevel || setting.Contains("user_quality_override_resolution", StringComparison.Ordinal))
            ChangeResolution();
    }

    /// <summary>Sizes the far camera's texture by the preset's render scale and shows it.</summary>
    public void ChangeResolution()
    {
        Camera ??= SceneObject.FindObjectOfType<IFarCamera>();
        ScreenResolutionScaler.CacheScalers();
        float s = ScreenResolutionScaler.GetCachedDeviceScaler();
        PlatformLog.Log("Update resoltion of render texture - new Scaler [" + s.ToString(System.Globalization.CultureInfo.InvariantCulture) + "]");
        if (Screen.Width <= 1 || Screen.Height <= 1)
            return;
        if (_cachedFor != (Screen.Width, Screen.Height))
        {
            // The window was resized: textures of the old size are of no more use.
            ReleaseAll();
            _cachedFor = (Screen.Width, Screen.Height);
        }

        int samples = GraphicsSettings.GetAntiAliasing();
        int key = ScalerToKey(s) + samples;
        if (!_cache.TryGetValue(key, out var texture))
        {
            texture = Make(s, samples);
            if (texture is null)
            {
                ShowOnScreen();
                return;
            }

            _cache[key] = texture;
        }

        blurRenderTexture = texture;
        objectRenderer?.SharedMaterial?.SetTexture(MainTexId, texture);
        if (Camera?.FarCamera is { } far)
        {
            far.TargetTexture = texture;
            if (_display is not null)
                far.CullingMask &= ~_display.CullingMask;
        }

        if (_display is not null)
            _display.Enabled = true;
    }

    private RenderTexture? Make(float scale, int samples)
    {
        int width = (int)MathF.Ceiling(scale * Screen.Width), height = (int)MathF.Ceiling(scale * Screen.Height);
        RenderTexture texture;
        try
        {
            texture = new RenderTexture(width, height, 24) { Name = "World " + width + "x" + height, AntiAliasing = samples };
        }
        catch (ArgumentOutOfRangeException e)
        {
            WarnRefused(e.Message);
            return null;
        }

        if (!texture.Create())
        {
            WarnRefused($"the device cannot make a {width}x{height} render texture");
            return null;
        }

        return texture;
    }

    private void WarnRefused(string why)
    {
        if (_warnedRefused)
            return;
        _warnedRefused = true;
        PlatformLog.LogError("The world is drawn straight to the screen: " + why + ".");
    }

    // Without a texture the far camera draws to the screen and the image is not shown.
    private void ShowOnScreen()
    {
        blurRenderTexture = null;
        objectRenderer?.SharedMaterial?.SetTexture(MainTexId, null);
        if (Camera?.FarCamera is { } far)
            far.TargetTexture = null;
        if (_display is not null)
            _display.Enabled = false;
    }

    /// <summary>Keeps the quad filling the view and follows window resizes.</summary>
    public override void UpdateLate()
    {
        if (_display is not null)
            Transform.LocalScale = new Vector3(_display.Aspect, 1f, 1f);
        if (Screen.Width > 1 && Screen.Height > 1 && _cachedFor != (Screen.Width, Screen.Height))
            ChangeResolution();
    }

    protected override void OnDestroy()
    {
        objectRenderer?.SharedMaterial?.SetTexture(MainTexId, null);
        if (Camera?.FarCamera is { IsDestroyed: false } far)
            far.TargetTexture = null;
        ReleaseAll();
    }

    private void ReleaseAll()
    {
        foreach (var texture in _cache.Values)
            texture.Release();
        _cache.Clear();
    }
}
