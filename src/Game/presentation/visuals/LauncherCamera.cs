using Ostrelan.Platform;
using VeskCo.Core;
using VeskCo.Utils;

/// <summary>Handler of <see cref="LauncherCamera.OnInit"/>: takes the shared texture.</summary>
public delegate void LauncherCameraEvent(RenderTexture texture);

/// <summary>
/// A camera drawing into the one shared screen-sized texture that launcher images show. The first launcher
/// camera makes the texture; each one renders into it and raises <see cref="OnInit"/>. When the window changes
/// size the texture is made again at the new size (a 0 × 0 window keeps the last) and <see cref="OnInit"/> is
/// raised again, so every image subscribed shows the new one.
/// </summary>
public sealed class LauncherCamera : StandardBehaviour
{
    /// <summary>The shared texture and the images' handlers; they outlive a restart, as the process's texture does.</summary>
    internal sealed class State : GameSession.IOutlivesRestart
    {
        public RenderTexture? Texture;
        public readonly List<LauncherCameraEvent> Handlers = new();
        public readonly List<LauncherCamera> Cameras = new();
    }

    public const int DepthBits = 16;

    private static State S => GameSession.Of<State>();

    /// <summary>The shared texture, or null before the first launcher camera.</summary>
    public static RenderTexture? Texture => S.Texture;

    /// <summary>
    /// Subscribing while the texture exists calls the handler at once with it. Handlers are kept either way
    /// (until unsubscribed), so a new camera or a rebuilt texture reaches them again.
    /// </summary>
    public static event LauncherCameraEvent? OnInit
    {
        add
        {
            if (value is null)
                return;
            var s = S;
            if (!s.Handlers.Contains(value))
                s.Handlers.Add(value);
            if (s.Texture is { } texture)
                Call(value, texture);
        }
        remove
        {
            if (value is not null)
                S.Handlers.Remove(value);
        }
    }

    protected override void Awake()
    {
        var s = S;
        s.Texture ??= Make(Screen.Width, Screen.Height);
        if (!s.Cameras.Contains(this))
            s.Cameras.Add(this);
        Aim(s.Texture);
        Raise(s.Texture);
    }

    protected override void OnDestroy()
    {
        S.Cameras.Remove(this);
    }

    public override void UpdateStandard() => FollowScreenSize();

    /// <summary>Makes the texture again when the window's size differs from it; true when it did.</summary>
    public static bool FollowScreenSize()
    {
        var s = S;
        if (s.Texture is not { } old)
            return false;
        int w = Screen.Width, h = Screen.Height;
        // A minimised window reports 1 × 1 (the screen never goes below it): the last texture stays.
        if (w <= 1 || h <= 1 || (w == old.Width && h == old.Height))
            return false;
        var texture = Make(w, h);
        s.Texture = texture;
        foreach (var camera in s.Cameras.ToArray())
        {
            if (!camera.IsDestroyed)
                camera.Aim(texture);
        }

        old.Release();
        Raise(texture);
        return true;
    }

    private void Aim(RenderTexture texture)
    {
        if (GetComponent<Camera>() is { } camera)
            camera.TargetTexture = texture;
        else
            PlatformLog.LogError($"The launcher camera '{SceneObject.Name}' has no camera to draw with.", SceneObject);
    }

    private static RenderTexture Make(int width, int height) =>
        new(Math.Max(1, width), Math.Max(1, height), DepthBits, RenderTextureFormat.ARGB32) { Name = "LauncherCamera" };

    private static void Raise(RenderTexture texture)
    {
        foreach (var handler in S.Handlers.ToArray())
            Call(handler, texture);
    }

    private static void Call(LauncherCameraEvent handler, RenderTexture texture)
    {
        try
        {
            handler(texture);
        }
        catch (Exception e)
        {
            PlatformLog.LogException(e);
        }
    }
}
