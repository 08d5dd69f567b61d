using Ostrelan.Platform.UI;
using VeskCo.Core;

namespace VeskCo.Osk.UI;

/// <summary>
/// The front end's shared pictures by name: a screen that loaded a picture registers it, so another screen
/// showing the same soldier takes it from here instead of loading it again.
/// </summary>
public static class UIAssets
{
    private sealed class State
    {
        public readonly Dictionary<string, Sprite> Sprites = new(StringComparer.Ordinal);
    }

    private static State S => GameSession.Of<State>();

    public static void Register(string name, Sprite sprite)
    {
        ArgumentNullException.ThrowIfNull(name);
        ArgumentNullException.ThrowIfNull(sprite);
        S.Sprites[name] = sprite;
    }

    public static Sprite? GetSprite(string name) => name is not null && S.Sprites.TryGetValue(name, out var sprite) ? sprite : null;

    /// <summary>Forgets the picture, when the one registered is still <paramref name="sprite"/>.</summary>
    public static void Unload(string name, Sprite sprite)
    {
        if (name is not null && S.Sprites.TryGetValue(name, out var held) && ReferenceEquals(held, sprite))
            S.Sprites.Remove(name);
    }
}
