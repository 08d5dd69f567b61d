namespace Ostrelan.Platform.Animation;

/// <summary>A component whose material tint clips may drive (a renderer's material colour).</summary>
public interface IAnimatedColor
{
    Color AnimatedColor { get; set; }
}
