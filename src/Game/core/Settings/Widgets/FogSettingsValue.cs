namespace VeskCo.Utils;

/// <summary>An option of a graphics settings list that stands for one <see cref="QualitySettingsEnums.FogColor"/> value.</summary>
public class FogSettingsValue : SettingsValue
{
    public QualitySettingsEnums.FogColor fogLevel { get; set; }

    public override int GetEnumIntValue() => (int)fogLevel;
}
