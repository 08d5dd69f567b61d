/*
 * Numbers three body stances, with Stand as the default value.
 */
namespace Enums;

public enum Stance
{
    Stand = 0,
    Crouch = 1,
    Prone = 2,
}
