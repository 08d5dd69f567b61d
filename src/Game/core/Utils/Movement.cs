/*
 * Numbers three states of movement, with Idle as the default value.
 */
namespace Enums;

public enum Movement
{
    Idle = 0,
    Walking = 1,
    Running = 2,
}
