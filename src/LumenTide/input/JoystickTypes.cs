/*
 * Names the behaviour ChangeJoystickBehaviour picks; None stops the current one and logs an error.
 */
namespace LumenTide.Input;

public enum JoystickTypes
{
    None = 0,
    Static = 1,
    Dynamic = 2,
}
