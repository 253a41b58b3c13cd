using LumenTide.Platform;
using LumenTide.Platform.Animation;

namespace LumenTide.Player;

/// <summary>Drives a rider's animation state machine and the hand targets on the handlebar.</summary>
public sealed class CharacterAnimationScript : Component
{
    public AnimationStateMachine? animator;
    public TwoBoneIkConstraint? leftHand;
    public TwoBoneIkConstraint? rightHand;
    private int stateId;
    private int anyStateTriggerID;

    public AnimationStateMachine? AnimatorComponent => animator;

    protected override void OnCreated()
    {
        stateId = AnimationStateMachine.IdOf("AnimationState");
        anyStateTriggerID = AnimationStateMachine.IdOf("ChangeState");
    }

    /// <summary>Goes to a state; the win poses free the right hand, driving puts both hands back on the bar.</summary>
    public void SetState(int state)
    {
        if (animator != null)
        {
            animator.SetInt(stateId, state);
            animator.FireTrigger(anyStateTriggerID);
        }
        if (state == (int)AnimationStates.Win || state == (int)AnimationStates.Win1)
        {
            if (rightHand != null) rightHand.Weight = 0f;
        }
        else if (state == (int)AnimationStates.Drive)
        {
            if (rightHand != null) rightHand.Weight = 1f;
            if (leftHand != null) leftHand.Weight = 1f;
        }
    }

    public void SetState(AnimationStates state) => SetState((int)state);

    /// <summary>Time in the current state over its clip's length.</summary>
    public float GetCurrentStateNormalizedTime() => animator?.CurrentStateNormalizedTime(0) ?? 0f;
}
