using VeskCo.Osk.Setting;
using System.Collections;
using System.Numerics;
using Ostrelan.Platform;
using Ostrelan.Platform.Tweening;
using Ostrelan.Platform.UI;
using Ostrelan.Platform.Views;

namespace VeskCo.Osk.UI.Views;

/// <summary>
/// The dimmed backdrop behind a popup: a live blur of the screen, a still picture of the screen reduced to
/// one pixel in 64 (taken once the popup is up, spread over three frames), or, on weak devices and the two
/// lowest graphics settings, a fixed picture without any capture.
/// </summary>
public class BlurBackground : View
{
    public const int OpenGLES3ShaderLevel = 35;

    /// <summary>The side of the square blocks whose centre pixel the still picture keeps.</summary>
    public const int BlockSize = 8;

    [ChangeHandler(nameof(IsFixedImageActiveChanged))]
    public readonly ViewField<bool> IsFixedImageActive = new(false);

    /// <summary>The live blur (an image drawing the screen behind it blurred).</summary>
    public View? BlurImage;

    /// <summary>The still picture.</summary>
    public TextureImage? BlurScreenshot;

    /// <summary>The fixed picture shown instead of any blur.</summary>
    public View? FixedImage;

    private bool _isMakingBlurTexture;
    private Texture2D? _blurredTexture;

    public bool IsMakingBlurTexture() => _isMakingBlurTexture;

    /// <summary>The still picture now shown, or null.</summary>
    public Texture2D? BlurredTexture => _blurredTexture;

    public override void SetDefaultValues()
    {
        base.SetDefaultValues();
        IsFixedImageActive.Value = false;
    }

    public override void Initialize()
    {
        base.Initialize();
        _isMakingBlurTexture = false;
        IsFixedImageActiveChanged();
    }

    public void FadeIn() => this.TweenAlpha(1f, 0.1f);

    public void FadeOut(float fadeTime)
    {
        if (fadeTime <= 0f)
        {
            Tween.Kill(this.Group());
            this.SetAlpha(0f);
            return;
        }

        this.TweenAlpha(0f, fadeTime);
    }

    /// <summary>Whether this device shows the fixed picture rather than a blur, by platform, shader level and graphics settings.</summary>
    public static bool UsesFixedImage() =>
        Application.PlatformName == "Android"
        || SystemInfo.GraphicsShaderLevel < OpenGLES3ShaderLevel
        || GraphicsSettings.GetQualityLevel() == 0
        || GraphicsSettings.IsSettingsDefault(0)
        || GraphicsSettings.GetQualityLevel() == 1
        || GraphicsSettings.IsSettingsDefault(1);

    /// <summary>Covers the whole screen, then, unless the fixed picture shows, takes the still picture once this frame is drawn.</summary>
    public IEnumerator MakeBlurTextureAndApply()
    {
        SafeArea? safeArea = null;
        for (var v = LayoutParent; v is not null; v = v.LayoutParent)
        {
            if (v is SafeArea s)
            {
                safeArea = s;
                break;
            }
        }

        if (safeArea is not null)
        {
            float scale = safeArea.DownScale.X == 0f ? 1f : safeArea.DownScale.X;
            RectTransform.OffsetMin = RectTransform.OffsetMin with { X = -(safeArea.OffsetPixels.X / scale) };
            RectTransform.OffsetMax = RectTransform.OffsetMax with { Y = safeArea.OffsetPixels.Y / scale };
            RectTransform.LocalScale = new Vector3(safeArea.DownScale.X, safeArea.DownScale.Y, 0f);
        }

        if (IsFixedImageActive.Value)
            yield break;
        yield return Yield.EndOfFrame;
        StartCoroutine(MakeDownsampledBlurTextureAndApply());
    }

    /// <summary>Captures the drawn frame and keeps the centre pixel of each 8 × 8 block, a third of them per frame.</summary>
    public IEnumerator MakeDownsampledBlurTextureAndApply()
    {
        _isMakingBlurTexture = true;
        var capture = ScreenCapture.CaptureScreenshotAsTexture();
        if (_blurredTexture is not null)
        {
            _blurredTexture.Release();
            _blurredTexture = null;
        }

        int w = capture.Width, h = capture.Height;
        int cols = w / BlockSize, rows = h / BlockSize;
        if (cols == 0 || rows == 0)
        {
            // A screen under one block holds no block centre to show.
            capture.Release();
            _isMakingBlurTexture = false;
            yield break;
        }

        var texture = new Texture2D(cols, rows, TextureFormat.RGB24, mipChain: false) { Name = "blurred screen" };
        _blurredTexture = texture;
        int n = cols * rows;
        int perFrame = Math.Max(1, n / 3);
        var pixels = new Color[n];
        for (int i = 0; i < n; i++)
        {
            int row = i / cols * BlockSize + BlockSize / 2;
            int column = i % cols * BlockSize + BlockSize / 2;
            pixels[i] = capture.GetPixel(column, row);
            if ((i + 1) % perFrame == 0 && i + 1 != n)
                yield return null;
        }

        texture.SetPixels(pixels);
        texture.Apply(updateMipmaps: false, makeNoLongerReadable: true);
        if (BlurScreenshot is not null)
        {
            BlurScreenshot.DrawTexture(texture);
            BlurScreenshot.IsActive.Value = true;
        }

        if (BlurImage is not null)
            BlurImage.IsActive.Value = false;
        capture.Release();
        _isMakingBlurTexture = false;
    }

    /// <summary>Back to the live blur; the still picture is dropped.</summary>
    public void TurnOffBlurTexture()
    {
        if (BlurImage is not null)
            BlurImage.IsActive.Value = true;
        IsFixedImageActive.Value = false;
        if (BlurScreenshot is not null)
            BlurScreenshot.IsActive.Value = false;
        if (_blurredTexture is not null)
        {
            _blurredTexture.Release();
            _blurredTexture = null;
        }
    }

    public void IsFixedImageActiveChanged()
    {
        if (FixedImage is not null)
            FixedImage.IsActive.Value = IsFixedImageActive.Value;
        if (IsFixedImageActive.Value && BlurImage is not null)
            BlurImage.IsActive.Value = false;
    }

    protected override void OnEnable()
    {
        base.OnEnable();
        bool useFixed = UsesFixedImage();
        IsFixedImageActive.Value = useFixed;
        if (BlurImage is not null)
            BlurImage.IsActive.Value = !useFixed;
    }

    protected override void OnDestroy()
    {
        _blurredTexture?.Release();
        _blurredTexture = null;
        base.OnDestroy();
    }
}
