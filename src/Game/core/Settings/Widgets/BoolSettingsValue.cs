namespace VeskCo.Utils;

/// <summary>An option of a graphics settings list that stands for one <see cref="QualitySettingsEnums.BoolType"/> value.</summary>
public class BoolSettingsValue : SettingsValue
{
    public QualitySettingsEnums.BoolType boolValue { get; set; }

    public override int GetEnumIntValue() => (int)boolValue;
}
