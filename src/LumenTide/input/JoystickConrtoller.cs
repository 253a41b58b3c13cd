/*
 * Switches a level's touch steering between two behaviours, stopping the old one before the next
 * may start. Creation claims the class-wide slot and starts a joystick that is already assigned.
 * ChangeJoystickBehaviour swaps it later, and the callback given to RunState empties the slot.
 */
using LumenTide.Core;
using LumenTide.Platform;

namespace LumenTide.Input;

/// <summary>Holds both joystick behaviours of a level and names the one in use.</summary>
public sealed class JoystickConrtoller : Component
{
    private static JoystickConrtoller? registered;

    static JoystickConrtoller() => RunState.Register(() => registered = null);

    public Joystick? currentJoystick;
    public JoystickStatic? joystickStatic;
    public JoystickDynamic? joystickDynamic;
    private JoystickTypes curJoystickType = JoystickTypes.None;

    /// <summary>The controller of the loaded level, or none.</summary>
    public static JoystickConrtoller? instance => SingleInstance.LevelBound(registered);

    public Joystick? CurrentJoystick => currentJoystick;
    public JoystickTypes CurrentJoystickType => curJoystickType;

    protected override void OnCreated()
    {
        if (instance != null && instance != this)
        {
            // A duplicate leaves before it registers or enables its joystick, so the first
            // controller keeps the slot.
            SceneObject.Destroy();
            return;
        }
        registered = this;
        currentJoystick?.EnableJoystickInput(true);
    }

    public void ChangeJoystickBehaviour(JoystickTypes type, bool enableNewBehaviour)
    {
        // Stopping comes before the choice, so a failed choice also leaves the old joystick
        // without signal handlers and with zero strength.
        currentJoystick?.EnableJoystickInput(false);
        Joystick? chosen = type switch
        {
            JoystickTypes.Dynamic => joystickDynamic,
            JoystickTypes.Static => joystickStatic,
            _ => null,
        };
        if (chosen == null)
        {
            Log.Error("There is no such joystick behaviours to enable!");
            curJoystickType = JoystickTypes.None;
            currentJoystick = null;
            return;
        }
        currentJoystick = chosen;
        curJoystickType = type;
        // Without this call the chosen joystick is current but hears no touches until
        // EnableJoystickInput(true).
        if (enableNewBehaviour) chosen.EnableJoystickInput(true);
    }
}
