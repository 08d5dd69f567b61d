using Ostrelan.Platform;
using Ostrelan.Platform.UI;

/// <summary>Scrolls a raw image's picture by a fixed offset each physics step.</summary>
public sealed class BackgroundScrollerView : Behaviour
{
    public System.Numerics.Vector2 _offsetSpeed;

    public RawImage? _backgroundImage;

    protected override void Awake() => _backgroundImage ??= SceneObject.GetComponent<RawImage>();

    protected override void FixedUpdate()
    {
        if (_backgroundImage is null)
            return;
        var uv = _backgroundImage.UvRect;
        _backgroundImage.UvRect = uv with { X = uv.X + _offsetSpeed.X, Y = uv.Y + _offsetSpeed.Y };
    }
}
