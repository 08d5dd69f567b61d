/*
 * Turns a rank number into sprites and positions on the insignia template. SetRank chooses stars,
 * background and emblem from lists that are matched by index, and ChangeToGreyBackground may then
 * replace the background until the next SetRank.
 */
using System.Numerics;
using Ostrelan.Platform;
using Ostrelan.Platform.UI;

namespace VeskCo.Osk.UI;

/// <summary>The insignia template's parts: which emblem, where and how large, which stars where, which background.</summary>
public sealed class InsigniaImageHandler : Behaviour
{
    public const int LevelsPerEmblem = 3;

    public sealed class StarPositionSettings
    {
        public List<Vector2> Positions = new();
    }

    public Image? BackgroundImageComponent;
    public Sprite? GreenBackground;
    public Sprite? YellowBackground;
    public Sprite? GreyBackground;
    public Image? EmblemImageComponent;
    public List<Sprite> Emblems = new();
    public List<Rect> EmblemFrames = new();
    public List<Image> Stars = new();
    public List<StarPositionSettings> StarPositions = new();

    public void SetRank(int rank)
    {
        bool top = rank > 20;
        // Three ranks share an emblem: rank 7 gives emblem 2 and s = 1, so stars 0 and 1 are lit.
        // Ranks above 20 take the last emblem without stars, and negative ranks count as 0.
        int emblem = top ? Emblems.Count - 1 : Math.Max(0, rank) / LevelsPerEmblem;
        int s = Math.Max(0, rank) % LevelsPerEmblem;
        for (int i = 0; i < Stars.Count; i++)
        {
            Stars[i].Enabled = i <= s && !top;
            // A star without a configured position stays where it is.
            if (s < StarPositions.Count && i < StarPositions[s].Positions.Count)
            {
                var p = StarPositions[s].Positions[i];
                Stars[i].Transform.LocalPosition = new Vector3(p.X, p.Y, 0f);
            }
        }

        if (BackgroundImageComponent is not null)
            BackgroundImageComponent.Sprite = top ? YellowBackground : GreenBackground;
        // With no matching emblem the old picture stays, though stars and background are already
        // updated.
        if (EmblemImageComponent is null || emblem < 0 || emblem >= Emblems.Count)
            return;
        EmblemImageComponent.Sprite = Emblems[emblem];
        if (emblem < EmblemFrames.Count)
        {
            var frame = EmblemFrames[emblem];
            var rect = EmblemImageComponent.RectTransform;
            rect.AnchoredPosition = new Vector2(frame.X, frame.Y);
            rect.SizeDelta = new Vector2(frame.Width, frame.Height);
        }
    }

    public void ChangeToGreyBackground()
    {
        if (BackgroundImageComponent is not null)
            BackgroundImageComponent.Sprite = GreyBackground;
    }
}
