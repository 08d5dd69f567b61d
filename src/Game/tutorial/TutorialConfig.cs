namespace VeskCo.Osk.Tutorial;

/// <summary>The version of the tutorial script, reported with every tutorial analytics event.</summary>
public static class TutorialConfig
{
    public const int VersionMajor = 2;
    public const int VersionMinor = 0;
}
