namespace VeskCo.Utils;

/// <summary>An option of a graphics settings list that stands for one <see cref="QualitySettingsEnums.TargetFrameRate"/> value.</summary>
public class TargetFrameRateSettingsValue : SettingsValue
{
    public QualitySettingsEnums.TargetFrameRate targetFrateRateLevel { get; set; }

    public override int GetEnumIntValue() => (int)targetFrateRateLevel;
}
