using Ostrelan.Platform;
using static VeskCo.Utils.QualitySettingsEnums;

namespace VeskCo.Osk.Setting;

/// <summary>
/// One graphics preset's built-in values. The frame rate is read through <see cref="targetFramerate"/>, which
/// holds a weak device to 30 frames a second whatever the preset says.
/// </summary>
public sealed record OSKQualityLevel(
    QualityLevel preset,
    QualitySettingsValueType resolution,
    QualitySettingsValueType maxTextureSize,
    QualitySettingsValueType lodBias,
    QualitySettingsValueType maxLOD,
    FogColor fog,
    BoolType showShaderAnim,
    BoolType showDetailMesh,
    QualitySettingsValueType blendWeight,
    QualitySettingsValueType shaderLOD,
    TargetFrameRate _targetFramerate)
{
    public const string Qualcomm = "Qualcomm";

    /// <summary>The five presets, indexed by <see cref="QualityLevel"/>; custom starts as medium.</summary>
    public static readonly IReadOnlyList<OSKQualityLevel> qualityLevels =
    [
        new(QualityLevel.low, QualitySettingsValueType.low, QualitySettingsValueType.low, QualitySettingsValueType.low, QualitySettingsValueType.low,
            FogColor.twoColor, BoolType.off, BoolType.off, QualitySettingsValueType.low, QualitySettingsValueType.low, TargetFrameRate.sixtyFps),
        new(QualityLevel.medium, QualitySettingsValueType.medium, QualitySettingsValueType.medium, QualitySettingsValueType.medium, QualitySettingsValueType.medium,
            FogColor.lutFog, BoolType.on, BoolType.off, QualitySettingsValueType.medium, QualitySettingsValueType.medium, TargetFrameRate.sixtyFps),
        new(QualityLevel.high, QualitySettingsValueType.high, QualitySettingsValueType.high, QualitySettingsValueType.high, QualitySettingsValueType.high,
            FogColor.lutFog, BoolType.on, BoolType.on, QualitySettingsValueType.high, QualitySettingsValueType.high, TargetFrameRate.sixtyFps),
        new(QualityLevel.veryHigh, QualitySettingsValueType.veryHigh, QualitySettingsValueType.veryHigh, QualitySettingsValueType.veryHigh, QualitySettingsValueType.veryHigh,
            FogColor.lutFog, BoolType.on, BoolType.on, QualitySettingsValueType.veryHigh, QualitySettingsValueType.veryHigh, TargetFrameRate.sixtyFps),
        new(QualityLevel.custom, QualitySettingsValueType.medium, QualitySettingsValueType.medium, QualitySettingsValueType.medium, QualitySettingsValueType.medium,
            FogColor.lutFog, BoolType.on, BoolType.off, QualitySettingsValueType.medium, QualitySettingsValueType.medium, TargetFrameRate.sixtyFps),
    ];

    /// <summary>The preset's frame rate, or 30 frames a second on a Qualcomm device whose name holds "430".</summary>
    public TargetFrameRate targetFramerate => IsSlowDevice() ? TargetFrameRate.thirtyFps : _targetFramerate;

    private static bool IsSlowDevice() =>
        string.Equals(SystemInfo.GraphicsDeviceVendor.ToLowerInvariant(), Qualcomm.ToLowerInvariant(), StringComparison.Ordinal)
        && SystemInfo.GraphicsDeviceName.Contains("430", StringComparison.Ordinal);
}
