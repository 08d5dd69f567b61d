using Ostrelan.Platform;
using VeskCo.Osk.Setting;

/// <summary>The camera the view switchers test against: the camera rig's far camera, else the main camera.</summary>
internal static class FoliageCamera
{
    /// <summary>Frames between two looks for a better camera while one is in use.</summary>
    public const int LookAgainFrames = 60;

    public static Camera? Choose() =>
        SceneObject.FindObjectOfType<IFarCamera>() is { FarCamera: { IsDestroyed: false } far } ? far : Camera.Main;

    /// <summary>
    /// The camera to test now. A map loads before the match's camera rig exists, so a choice made at creation
    /// alone could hold no camera, or a stand-in, for the whole match: a missing camera is chosen again at once
    /// and a live one looked at again every <see cref="LookAgainFrames"/> frames.
    /// </summary>
    public static Camera? Refresh(Camera? current, ref int nextLook)
    {
        bool live = current is { IsDestroyed: false, IsActiveAndEnabled: true };
        if (live && Time.FrameCount < nextLook)
            return current;
        nextLook = Time.FrameCount + LookAgainFrames;
        return Choose() ?? (live ? current : null);
    }
}
