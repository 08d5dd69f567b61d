namespace Enums;

/// <summary>Why a proposed display name is or is not accepted.</summary>
public enum DisplayNameChangingResultType
{
    Available = 0,
    TooShort = 1,
    TooLong = 2,
    Forbidden = 3,
    InvalidCharacters = 4,
}
