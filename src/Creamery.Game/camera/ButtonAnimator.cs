namespace Creamery.Game;

/// <summary>
/// A press-and-release bounce for a button; the button's actions run only when the bounce ends, 0.16 s after the
/// tap. A second tap during the bounce restarts it and drops the pending actions of the first. The actions are
/// skipped when the button is no longer interactable by the time the bounce ends.
/// </summary>
public class ButtonAnimator : Behaviour
{
    public Transform buttonTransform = null!;
    /// <summary>Run in order once the bounce completes.</summary>
    public UiEvent onClickEvents = new();

    protected override void Awake()
    {
        buttonTransform = transform;
    }

    public void OnClick()
    {
        Tweens.Kill(buttonTransform, false);
        Tweens.Sequence()
            .Append(buttonTransform.ScaleTo(0.8f, 0.08f).SetEase(Ease.Linear))
            .Append(buttonTransform.ScaleTo(1f, 0.08f).SetEase(Ease.Linear))
            .SetTarget(buttonTransform)
            .OnComplete(RunIfStillInteractable)
            .Play();
    }

    // A purchase made by another button during the bounce may have left this one unaffordable (greyed out);
    // its deferred actions must not run then, or two quick taps on different items could spend money not owned.
    private void RunIfStillInteractable()
    {
        var button = GetComponent<Button>();
        if (button is not null && !button.interactable) return;
        onClickEvents.Invoke();
    }
}
