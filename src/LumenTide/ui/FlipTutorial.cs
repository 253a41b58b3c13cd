using LumenTide.Core;
using LumenTide.Economy;
using LumenTide.Input;
using LumenTide.Platform;
using LumenTide.Platform.Tweening;
using LumenTide.Platform.UI;
using LumenTide.Player;

namespace LumenTide.UI;

/// <summary>
/// Teaches the mid-air flip at the first take-off of a level until the player has once done it:
/// time stands still while the panel asks to hold, the jet flips while the finger is held, time
/// stands still again at the first full flip while the panel asks to let go, and the let-go ends
/// the lesson for good. A landing before any flip drops it for this level only.
/// </summary>
public sealed class FlipTutorial : Component
{
    /// <summary>The panel's text; it starts with the first instruction.</summary>
    public UiText? text;
    public string letGoText = "Let go to stop flipping";

    /// <summary>What the panel asks of the player now.</summary>
    public TutorialPrompt Prompt { get; private set; }

    private static FlipTutorial? current;

    static FlipTutorial() => RunState.Register(() => current = null);

    /// <summary>The open level's lesson (hidden or not), or none.</summary>
    public static FlipTutorial? Current => SingleInstance.LevelBound(current);

    protected override void OnCreated()
    {
        current = this;
        SceneObject.SetActive(false);
        if (SaveSystem.Instance.Data.hadFlipTutorial) return;
        PlayerController.OnTakingOff.Add(this, OnTakeOff);
    }

    private void OnTakeOff()
    {
        PlayerController.OnTakingOff.Remove(this, OnTakeOff);
        Tweens.After(0.1f, () =>
        {
            SceneObject.SetActive(true);
            Prompt = TutorialPrompt.Hold;
            Clock.TimeScale = 0f;
            PlayerInput.OnTouchBegan.Add(this, OnHold);
        }, realTime: true, target: this);
    }

    private void OnHold()
    {
        PlayerInput.OnTouchBegan.Remove(this, OnHold);
        SceneObject.SetActive(false);
        Prompt = TutorialPrompt.None;
        Clock.TimeScale = 1f;
        PlayerController.OnFullFlip.Add(this, OnFirstFlip);
        PlayerController.OnLanding.Add(this, OnLanded);
    }

    private void OnFirstFlip()
    {
        PlayerController.OnFullFlip.Remove(this, OnFirstFlip);
        SceneObject.SetActive(true);
        if (text != null) text.Text = letGoText;
        Prompt = TutorialPrompt.LetGo;
        Clock.TimeScale = 0f;
        Tweens.After(0.2f, () => PlayerInput.OnTouchEnded.Add(this, OnLetGo), realTime: true, target: this);
    }

    private void OnLanded()
    {
        PlayerController.OnFullFlip.Remove(this, OnFirstFlip);
        PlayerController.OnLanding.Remove(this, OnLanded);
    }

    private void OnLetGo()
    {
        PlayerInput.OnTouchEnded.Remove(this, OnLetGo);
        SceneObject.SetActive(false);
        Prompt = TutorialPrompt.None;
        Clock.TimeScale = 1f;
        SaveSystem.Instance.Data.hadFlipTutorial = true;
    }
}

public enum TutorialPrompt
{
    None = 0,
    /// <summary>Time stands still until a finger goes down.</summary>
    Hold = 1,
    /// <summary>Time stands still until the finger is lifted.</summary>
    LetGo = 2,
}
