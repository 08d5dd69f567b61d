/*
 * Tells two teams apart, with None as the default value.
 */
namespace Enums;

public enum Team
{
    None = 0,
    Team1 = 1,
    Team2 = 2,
}
