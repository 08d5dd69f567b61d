/*
 * Ranks two numbers against each other and paints the texts that show them as winner, loser or
 * tie.
 */
using Ostrelan.Platform;
using Ostrelan.Platform.UI;

namespace VeskCo.Osk.UI;

/// <summary>Colours two texts by comparing their values.</summary>
public static class CanvasUtils
{
    /// <summary>
    /// A null text throws before either colour changes. With 5 against 3 and higherIsBetter false,
    /// text1 turns negative and text2 positive; a NaN fails both comparisons, so both turn neutral.
    /// </summary>
    public static void CompareWithColors(Text text1, float value1, Text text2, float value2, Color positiveColor, Color negativeColor,
        Color neutralColor, bool higherIsBetter)
    {
        ArgumentNullException.ThrowIfNull(text1);
        ArgumentNullException.ThrowIfNull(text2);
        if (value1 > value2)
            (text1.Color, text2.Color) = higherIsBetter ? (positiveColor, negativeColor) : (negativeColor, positiveColor);
        else if (value1 < value2)
            (text2.Color, text1.Color) = higherIsBetter ? (positiveColor, negativeColor) : (negativeColor, positiveColor);
        else
            text1.Color = text2.Color = neutralColor;
    }
}
