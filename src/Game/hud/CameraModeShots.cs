using System.Collections;
using Ostrelan.Platform;

/// <summary>
/// For looking at the match view from outside: saves one picture of the screen for each camera mode the view
/// enters, once the mode has had a moment to settle (the overview once the map is there), as "{mode}.png"
/// in a folder.
/// </summary>
public sealed class CameraModeShots : Behaviour
{
    /// <summary>Seconds in a mode before its picture is taken (the orbit's swing has finished).</summary>
    public const float Settle = 0.5f;

    private readonly HashSet<CameraMode> _taken = new();
    private string _directory = string.Empty;

    public static CameraModeShots Create(string directory)
    {
        var holder = new SceneObject(nameof(CameraModeShots));
        DontDestroyOnLoad(holder);
        var shots = holder.AddComponent<CameraModeShots>();
        shots._directory = directory;
        Directory.CreateDirectory(directory);
        return shots;
    }

    protected override void OnEnable() => CameraModeController.OnChangeMode += OnChangeMode;

    protected override void OnDisable() => CameraModeController.OnChangeMode -= OnChangeMode;

    private void OnChangeMode(CameraModeController controller, CameraMode previousMode, CameraMode newMode)
    {
        if (_taken.Add(newMode))
            StartCoroutine(Take(controller, newMode));
    }

    private IEnumerator Take(CameraModeController controller, CameraMode mode)
    {
        // The overview shows the map only between the level's load and the soldier's spawn: take it at once.
        float until = Time.GameTime + Settle;
        while (mode == CameraMode.Overview ? GameManager.Instance is not { Loaded: true } : Time.GameTime < until)
        {
            if (controller.CurrentMode != mode)
                break;
            yield return null;
        }
        yield return new WaitForEndOfFrame();
        if (controller.CurrentMode != mode)
        {
            // Left too soon to be seen: the next entry takes it.
            _taken.Remove(mode);
            yield break;
        }
        string path = Path.Combine(_directory, mode + ".png");
        File.WriteAllBytes(path, ImageConversion.EncodeToPNG(ScreenCapture.CaptureScreenshotAsTexture()));
        PlatformLog.Log("Saved the " + mode + " view to " + path);
    }
}
