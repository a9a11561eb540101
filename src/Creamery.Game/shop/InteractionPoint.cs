namespace Creamery.Game;

/// <summary>
/// Base of every place on the shop floor that the player walks into: its kind, where customers stand, the guidance
/// arrow, the onboarding camera pose, the unlock effect and the quest pointer's target. The player's controller finds
/// it from the trigger volume tagged "InteractionPoint" on this object or one below it.
/// </summary>
public class InteractionPoint : Behaviour
{
    public InteractionPointType type;
    /// <summary>Where a customer or worker stands to use the point (position and facing).</summary>
    public Transform npcDestination = null!;
    public GameObject? onboardingArrow;
    public Transform? onboardingCamera;
    public GameObject? poofFX;
    public Collider? visibilityCollider;
    public Transform? questPointerTarget;
    public PlayerController? player;

    /// <summary>Start step of the kinds that do not define their own: hide the interaction display at once.</summary>
    protected override void Start()
    {
        player = GameManager.Instance?.player;
        StopInteraction(true);
    }

    /// <summary>Brings the point into view for the onboarding sequence.</summary>
    public virtual void UnlockForOnboarding() { }

    /// <summary>
    /// The onboarding reveal every kind shares: <paramref name="part"/> (when given) comes on and grows into view in
    /// 0.8 s, then the guidance arrow and the quest pointer come on. <paramref name="fromFloor"/> grows its height
    /// from flat with a bounce; otherwise it grows from nothing with an overshoot.
    /// </summary>
    protected void RevealForOnboarding(GameObject? part, bool fromFloor)
    {
        if (part is not null)
        {
            part.SetActive(true);
            var t = part.transform;
            if (fromFloor)
            {
                var s = t.localScale;
                t.localScale = new Vector3(s.X, 0f, s.Z);
                t.ScaleYTo(1f, 0.8f).SetEase(Ease.OutBounce);
            }
            else
            {
                t.localScale = Vector3.Zero;
                t.ScaleTo(1f, 0.8f).SetEase(Ease.OutBack);
            }
        }
        ToggleOnboardingArrow(true);
        GameManager.Instance.questPointer.TogglePointer(true, questPointerTarget, visibilityCollider);
    }

    /// <summary>Called when the player enters the point's trigger volume; every kind leaves it empty.</summary>
    public virtual void Interact() { }

    /// <summary>Ends the point's interaction display (<paramref name="isInit"/> when called from the start step).</summary>
    public virtual void StopInteraction(bool isInit) { }

    /// <summary>Shows or hides the guidance arrow with a scale animation; repeated calls animate once.</summary>
    public void ToggleOnboardingArrow(bool state)
    {
        if (onboardingArrow is null) return;
        var arrow = onboardingArrow;
        if (state)
        {
            if (arrow.activeInHierarchy) return;
            arrow.SetActive(true);
            arrow.transform.localScale = Vector3.Zero;
            arrow.transform.ScaleTo(1f, 0.2f).SetEase(Ease.OutBack);
        }
        else
        {
            if (!arrow.activeInHierarchy) return;
            arrow.transform.ScaleTo(0f, 0.2f).SetEase(Ease.InBack).OnComplete(() => arrow.SetActive(false));
        }
    }
}
