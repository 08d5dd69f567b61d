/*
 * Names the parts of a body; a default-initialised value reads as Head.
 */
namespace Enums;

public enum BodyPartType
{
    Head = 0,
    Body = 1,
    Arm = 2,
    Leg = 3,
    Other = 4,
}
