namespace Creamery.Game;

/// <summary>
/// The onboarding steps: each reveal flies the camera to the place, lets the place unlock itself on arrival, and
/// hands the camera back to the follower 3.5 s after the start. A step's flag is stored when the step starts, so a
/// restart during a flight does not repeat it.
/// </summary>
public partial class GameManager
{
    /// <summary>Money at which the basic onboarding ends (the second selling point is revealed).</summary>
    public const double BasicOnboardingMoney = 80;
    /// <summary>Money from which the next zone is revealed.</summary>
    public const double ZoneOnboardingMoney = 100;

    /// <summary>
    /// Leads a new player on from the place that noticed progress. Nothing happens once the basic onboarding is done.
    /// </summary>
    public void ShowInteractionPointOnboarding(InteractionPointType type)
    {
        if (isOnboardingDone) return;
        switch (type)
        {
            case InteractionPointType.Pantry:
                if (pantry is not null && !pantry.gameObject.activeSelf)
                    RevealWithCamera(pantry, pantry.UnlockForOnboarding);
                break;

            case InteractionPointType.SellingPoint:
            {
                var first = FirstAreaSellingPoint(0);
                var second = FirstAreaSellingPoint(1);
                if (moneyOwned == BasicOnboardingMoney)
                {
                    if (second is null || second.data.isUnlocked) return;
                    RevealWithCamera(second, second.UnlockForOnboarding);
                    isOnboardingDone = true;
                    Store.SetInt(KEY_ONBOARDING, 1);
                }
                else if (first is not null && player is not null
                         && player.data.currentCapacity >= 1 && first.data.currentCapacity == 0)
                {
                    first.ToggleOnboardingArrow(true);
                    PointQuestPointerAt(first);
                }
                break;
            }

            case InteractionPointType.CashCounter:
                // a player already standing at the counter is not sent there (nor re-enters it to switch the arrow off)
                if (moneyOwned == 0 && cashCounter is not null
                    && (player is null || player.currentInteractionPoint != cashCounter))
                {
                    cashCounter.ToggleOnboardingArrow(true);
                    PointQuestPointerAt(cashCounter);
                }
                break;
        }
    }

    /// <summary>Reveals the second area's pay spot, once.</summary>
    public void ShowZoneUnlockOnboarding()
    {
        if (isZoneUnlockOnboardingDone) return;
        if (unlockableAreas.Length > 1)
        {
            var area = unlockableAreas[1];
            RevealWithCamera(area, area.UnlockForOnboarding);
        }
        isZoneUnlockOnboardingDone = true;
        Store.SetInt(KEY_ONBOARDINGZONE, 1);
    }

    /// <summary>Reveals the upgrade centre when exactly four selling points are open, once.</summary>
    public void ShowUpgradeUnlockOnboarding()
    {
        if (isUpgradeOnboardingDone || unlockedSellingPoints.Count != 4) return;
        if (upgradeCenter is not null) RevealWithCamera(upgradeCenter, upgradeCenter.UnlockForOnboarding);
        isUpgradeOnboardingDone = true;
        Store.SetInt(KEY_ONBOARDINGUPGRADE, 1);
    }

    /// <summary>
    /// The camera flight to a place: the player's touch is dropped and the follower switched off; the camera reaches
    /// the place's view in 1 s and <paramref name="onArrival"/> runs; the field of view returns to the default from
    /// 3 s to 3.5 s and then the follower takes over again. A place without a view unlocks at once.
    /// </summary>
    private void RevealWithCamera(InteractionPoint place, Action onArrival)
    {
        ResetPlayerTouch();
        SetCameraFollow(false);
        if (place.onboardingCamera is null || mainCam is null)
        {
            onArrival();
            SetCameraFollow(true);
            return;
        }
        TransitionCamera(place.onboardingCamera, 1f, 0f, onArrival);
        var follower = camFollow;
        ChangeFOV(defaultFOV, 0.5f, 3f, () => { if (follower is not null) follower.enabled = true; });
    }

    private void PointQuestPointerAt(InteractionPoint place)
    {
        if (questPointer is not null && place.questPointerTarget is not null)
            questPointer.TogglePointer(true, place.questPointerTarget, place.visibilityCollider);
    }

    private SellingPoint? FirstAreaSellingPoint(int index)
    {
        if (unlockableAreas.Length == 0) return null;
        var points = unlockableAreas[0].sellingPoints;
        return index < points.Length ? points[index] : null;
    }
}
