/*
 * Identifies a nation by number, with None as the default value.
 */
namespace Enums;

public enum Nation
{
    None = 0,
    USA = 1,
    UK = 2,
    China = 3,
    Russia = 4,
}
