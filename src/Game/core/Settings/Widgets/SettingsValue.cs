namespace VeskCo.Utils;

/// <summary>One option of a graphics settings list: its display text and the enumeration value it stands for.</summary>
public class SettingsValue
{
    public string text { get; set; } = string.Empty;

    /// <summary>The option's enumeration value; −1 for an option that stands for none.</summary>
    public virtual int GetEnumIntValue() => -1;
}

public class QualityLevelValue : SettingsValue
{
    public QualitySettingsEnums.QualityLevel qualityLevel { get; set; }

    public override int GetEnumIntValue() => (int)qualityLevel;
}

public class QualitySettingsValue : SettingsValue
{
    public QualitySettingsEnums.QualitySettingsValueType qualitySettingsValueType { get; set; }

    public override int GetEnumIntValue() => (int)qualitySettingsValueType;
}

/// <summary>The enumerations of the graphics settings lists.</summary>
public static class QualitySettingsEnums
{
    public enum QualitySettings
    {
        QualityLevel = 0,
        ResolutionLevel = 1,
        MipmapLevel = 2,
        FogColor = 3,
        ShaderAnimations = 4,
        TargetFrameRate = 5,
        MaxLODLevel = 6,
        LODBias = 7,
        ShowDetailedMeshes = 8,
        BlendWeight = 9,
        ShaderLOD = 10,
    }

    public enum QualityLevel
    {
        low = 0,
        medium = 1,
        high = 2,
        veryHigh = 3,
        custom = 4,
    }

    public enum QualitySettingsValueType
    {
        low = 0,
        medium = 1,
        high = 2,
        veryHigh = 3,
    }

    public enum FogColor
    {
        lutFog = 0,
        twoColor = 1,
    }

    public enum BoolType
    {
        off = 0,
        on = 1,
    }

    public enum TargetFrameRate
    {
        thirtyFps = 0,
        sixtyFps = 1,
    }
}
