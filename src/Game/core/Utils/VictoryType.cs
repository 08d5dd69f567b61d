/*
 * Numbers three kinds of victory, with Elimination as the default value.
 */
namespace Enums;

public enum VictoryType
{
    Elimination = 0,
    Capture = 1,
    Time = 2,
}
