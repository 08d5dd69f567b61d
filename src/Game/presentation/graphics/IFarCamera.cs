using Ostrelan.Platform;

namespace VeskCo.Osk.Setting;

/// <summary>The match camera as the graphics settings reach it: the camera that draws the world.</summary>
public interface IFarCamera
{
    Camera? FarCamera { get; }
}
