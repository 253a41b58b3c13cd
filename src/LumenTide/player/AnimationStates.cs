namespace LumenTide.Player;

/// <summary>The rider's animation states; the values are what the animation state machine receives.</summary>
public enum AnimationStates
{
    Idle = 0,
    Drive = 10,
    SpeedDrive = 15,
    InAir = 20,
    Win = 50,
    Win1 = 51,
    Die = 90,
}
