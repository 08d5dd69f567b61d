namespace VeskCo.Osk.Practice;

/// <summary>The session's choices for the next practice game that the command line can make.</summary>
public sealed class PracticeSettings
{
    /// <summary>The unit the player plays in place of the last starting soldier; none keeps that one.</summary>
    public int? Unit { get; set; }
}
