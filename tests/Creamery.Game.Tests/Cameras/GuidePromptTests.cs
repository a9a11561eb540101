/*
 * Checks how the shop guides a new player: arrows over places, the prompt line, the edge pointer
 * and the walk hint. A test starts a shop, sometimes with onboarding flags already saved, brings
 * it to a step through GameManager calls or by letting customers play it out, and then reads
 * GuidePrompt.current and its panel. The guide follows the game's state in its update, so a change
 * needs a step before it is read. An arrow's line appears about a second after its step begins,
 * hence the many waits of 1.2 seconds.
 */
using Creamery.Game;
using Creamery.Game.Tests.Core;

namespace Creamery.Game.Tests.Cameras;

public class GuidePromptTests
{
    /// <summary>
    /// Searches inactive children too, so the guide is found even while its part of the interface
    /// is switched off.
    /// </summary>
    private static GuidePrompt Guide(GameManager gm) => gm.mainSceneUI!.GetComponentInChildren<GuidePrompt>(true)!;

    private static List<InteractionPoint> AllPlaces(World world)
    {
        var places = new List<InteractionPoint>();
        // Inactive objects are included, so places not yet bought are checked as well.
        foreach (var root in world.Roots) places.AddRange(root.GetComponentsInChildren<InteractionPoint>(true));
        return places;
    }

    [Fact]
    public void EveryGuideTargetHasTheSameBobbingPinkArrowFacingTheCamera()
    {
        using var shop = new AuthoredShop();
        var places = AllPlaces(shop.world);
        // These checks guard the loop below, which would pass silently if a kind of place were
        // missing from the list.
        Assert.Contains(places, p => p is Pantry);
        Assert.Contains(places, p => p is CashCounter);
        Assert.Contains(places, p => p is SellingPoint);
        Assert.Contains(places, p => p is UnlockableArea);
        Assert.Contains(places, p => p is OnlineShop);
        Assert.Contains(places, p => p is UpgradeCenter);
        foreach (var p in places)
        {
            var arrow = p.onboardingArrow;
            Assert.True(arrow is not null, $"{p.gameObject.name} has no arrow");
            Assert.Single(arrow!.GetComponentsInChildren<GuideArrow>(true));
            var colours = new List<Color>();
            foreach (var r in arrow.GetComponentsInChildren<MeshRenderer>(true)) colours.Add(r.sharedMaterial!.color);
            // Compares order as well as colours: the four renderers must alternate guide colour
            // and white.
            Assert.Equal(new[] { ShopPalette.Guide, Color.white, ShopPalette.Guide, Color.white }, colours);
        }

        // shown, the arrows over the counter and the first table bob between their rest and 0.3 m above it
        var counter = shop.gm.cashCounter;
        var table = shop.FirstSellingPoint;
        counter.ToggleOnboardingArrow(true);
        table.ToggleOnboardingArrow(true);
        // Both arrows share one low and one high, so neither may leave the 0 to 0.3 m range. The
        // starting values are extremes that the first sample replaces.
        float low = float.MaxValue, high = float.MinValue;
        for (int i = 0; i < 90; i++)
        {
            shop.tw.Step();
            foreach (var p in new InteractionPoint[] { counter, table })
            {
                float y = p.onboardingArrow!.GetComponentInChildren<GuideArrow>()!.transform.localPosition.Y;
                low = MathF.Min(low, y);
                high = MathF.Max(high, y);
            }
        }
        Assert.InRange(low, 0f, 0.02f);
        Assert.InRange(high, 0.28f, 0.3f);
        // the counter faces the other way from the table, yet both arrows turn their face to the camera's heading
        float yaw = shop.gm.mainCam.transform.eulerAngles.Y;
        // The yaw is compared in world space, because the two parents are turned differently and
        // equal local angles would give different headings.
        foreach (var p in new InteractionPoint[] { counter, table })
            Assert.Equal(yaw, p.onboardingArrow!.GetComponentInChildren<GuideArrow>()!.transform.eulerAngles.Y, 1);
    }

    /// <summary>Leads the shop to one onboarding step through the game's own calls.</summary>
    public static TheoryData<string, string?> Steps => new()
    {
        { "start", GuidePrompt.Welcome },
        { "customer queues", GuidePrompt.GoToCounter },
        { "player at counter", GuidePrompt.StayAtCounter },
        { "table empties", GuidePrompt.GoToPantry },
        { "ice cream taken", GuidePrompt.StockTable },
        { "money reaches 80", GuidePrompt.BuyTable },
        { "money reaches 100", GuidePrompt.BuyZone },
        { "fourth table", GuidePrompt.VisitUpgrades },
        { "new day", GuidePrompt.DesignFlavour },
        { "all done", null },
    };

    [Theory]
    [MemberData(nameof(Steps))]
    public void EachOnboardingStepHasItsPrompt(string step, string? expected)
    {
        // The saved flags skip the steps before the one under test: the zone step starts with the
        // basic part done and 90 money, and the upgrade step with the zone part done too.
        using var shop = step switch
        {
            "money reaches 100" => new AuthoredShop(s => { s.SetInt("Onboarding_Basic", 1); s.SetString("MoneyOwned", "90"); }),
            "fourth table" => new AuthoredShop(s => { s.SetInt("Onboarding_Basic", 1); s.SetInt("Onboarding_Zone", 1); }),
            "all done" or "new day" => new AuthoredShop(AuthoredShop.AllStepsDone),
            _ => new AuthoredShop(),
        };
        var gm = shop.gm;
        switch (step)
        {
            case "customer queues":
                gm.ShowInteractionPointOnboarding(InteractionPointType.CashCounter);
                break;
            case "player at counter":
                // Sets the player's place directly instead of walking there; the guide reads this
                // field.
                gm.player.currentInteractionPoint = gm.cashCounter;
                break;
            case "table empties":
                gm.ShowInteractionPointOnboarding(InteractionPointType.Pantry);
                // Long enough for the flight to the pantry to end, which is when the arrow and its
                // line appear.
                shop.tw.RunFor(1.2f);
                break;
            case "ice cream taken":
                gm.ShowInteractionPointOnboarding(InteractionPointType.Pantry);
                shop.tw.RunFor(1.2f);
                gm.pantry.ToggleOnboardingArrow(false); // the player reached the pantry
                shop.tw.RunFor(0.3f);
                // Sets up the stocking step: the table is empty and the player carries one ice
                // cream to fill it with.
                shop.FirstSellingPoint.data.currentCapacity = 0;
                gm.player.data.currentCapacity = 1;
                gm.ShowInteractionPointOnboarding(InteractionPointType.SellingPoint);
                break;
            case "money reaches 80":
                gm.UpdateMoney(80);
                shop.tw.RunFor(1.2f);
                break;
            case "money reaches 100":
                // UpdateMoney adds to what is owned: the saved 90 plus 10 reaches 100.
                gm.UpdateMoney(10);
                shop.tw.RunFor(1.2f);
                break;
            case "all done":
                // With the flavour matched there is nothing left to ask for, so no line is
                // expected; the new day case keeps the mismatch and gets the design line.
                gm.doesIceCreamMatch = true;
                break;
            case "fourth table":
                OpenFourTables(gm);
                shop.tw.RunFor(1.2f);
                break;
        }
        shop.tw.Step();

        var guide = Guide(gm);
        Assert.Equal(expected, guide.current);
        // No line means a hidden panel, not an empty one.
        Assert.Equal(expected is not null, guide.promptPanel!.activeSelf);
        if (expected is not null) Assert.Equal(expected, guide.promptText!.text);
    }

    [Fact]
    public void ALineWhosePanelWasHiddenUnderItShowsAgainNextFrame()
    {
        // the line can be picked before the panel is wired or while its builder still hides it
        using var shop = new AuthoredShop();
        shop.tw.Step();
        var guide = Guide(shop.gm);
        Assert.Equal(GuidePrompt.Welcome, guide.current);
        // The current line stays the same while its panel goes, so the guide must check the panel
        // each frame and not just when the line changes.
        guide.promptPanel!.SetActive(false);
        shop.tw.Step();
        Assert.True(guide.promptPanel.activeSelf);
        Assert.Equal(GuidePrompt.Welcome, guide.promptText!.text);
    }

    [Fact]
    public void APlayerWaitingOnTheCountersMatWhenTheFirstCustomerQueuesIsNotSentToTheCounter()
    {
        // the first line asks the player to wait at the counter: one who does is already there when the customer comes
        using var shop = new AuthoredShop();
        var gm = shop.gm;
        shop.StandAtCounter();
        shop.tw.RunFor(0.5f);
        Assert.Same(gm.cashCounter, gm.player.currentInteractionPoint);

        Assert.True(shop.tw.RunUntil(() => gm.moneyOwned > 0, 90f), "nobody paid the player on the mat");
        shop.tw.Step();
        Assert.False(gm.cashCounter.onboardingArrow!.activeSelf, "the counter's arrow points at the player's own spot");
        // The edge pointer may be on for another place; it fails here only if it leads to the
        // counter.
        Assert.False(gm.questPointer.gameObject.activeSelf && gm.questPointer.currentTarget == gm.cashCounter.questPointerTarget,
            "the edge pointer leads to the counter the player stands at");
        Assert.NotEqual(GuidePrompt.GoToCounter, Guide(gm).current);
    }

    [Fact]
    public void APlayerWhoEndsTheFirstStepsAtTheCounterIsStillSentToThePantryForTheEmptyTable()
    {
        // eight customers pay the player who never leaves the counter: money reaches 80 as the first table empties
        using var shop = new AuthoredShop();
        var gm = shop.gm;
        shop.StandAtCounter();
        // Customers are served in simulated time until the basic steps end, with 300 seconds as
        // the limit.
        Assert.True(shop.tw.RunUntil(() => gm.isOnboardingDone, 300f), "the first steps did not end at the counter");
        // Gives the flight to the pantry time to finish, so that its arrow and line are up.
        shop.tw.RunFor(2f);
        var first = gm.unlockableAreas[0].sellingPoints[0];
        Assert.Equal(0, first.data.currentCapacity);
        Assert.True(gm.pantry.onboardingArrow!.activeInHierarchy);
        Assert.Equal(GuidePrompt.GoToPantry, Guide(gm).current);
    }

    /// <summary>Four tables open, as the upgrade onboarding wants, and that onboarding shown.</summary>
    private static void OpenFourTables(GameManager gm)
    {
        var all = new List<SellingPoint>();
        foreach (var a in gm.unlockableAreas) all.AddRange(a.sellingPoints);
        // Rewrites the list of open tables instead of buying them, so no money is spent and no
        // purchase starts a step of its own.
        gm.unlockedSellingPoints.Clear();
        gm.unlockedSellingPoints.AddRange(all.GetRange(0, 4));
        gm.ShowUpgradeUnlockOnboarding();
    }

    [Fact]
    public void ANewPlacesLineGoesAfterAWhileButItsArrowStays()
    {
        // With the basic and zone parts saved as done, the upgrade step is the one left to show.
        using var shop = new AuthoredShop(s => { s.SetInt("Onboarding_Basic", 1); s.SetInt("Onboarding_Zone", 1); });
        var gm = shop.gm;
        OpenFourTables(gm);
        shop.tw.RunFor(1.2f);
        var guide = Guide(gm);
        Assert.Equal(GuidePrompt.VisitUpgrades, guide.current);

        // the line came with the arrow, when the flight arrived a second after the step began
        shop.tw.RunFor(GuidePrompt.ReminderSeconds - 1f);
        Assert.Equal(GuidePrompt.VisitUpgrades, guide.current);
        // The line has been up for about 0.8 s less than ReminderSeconds before this run and about
        // 0.2 s more after it, so the two checks sit on either side of its end.
        shop.tw.RunFor(1f);
        Assert.Null(guide.current);
        Assert.False(guide.promptPanel!.activeSelf);
        Assert.True(gm.upgradeCenter.onboardingArrow!.activeSelf);

        // a line of the onboarding itself stays until its step is done: the first customer queues after about ten
        // seconds, and the player who stays away is still sent to the counter long after
        using var fresh = new AuthoredShop();
        // Twice the reminder time on top of the customer's arrival, so a line that wrongly expired
        // would be gone by now.
        fresh.tw.RunFor(15f + GuidePrompt.ReminderSeconds * 2f);
        Assert.Equal(GuidePrompt.GoToCounter, Guide(fresh.gm).current);
    }

    [Fact]
    public void TheWalkHintShowsFromTheFirstFrameUntilThePlayerFirstWalks()
    {
        using var shop = new AuthoredShop();
        var hint = Guide(shop.gm).walkHint!;
        // Read before the test steps the world, so the hint has to be on from loading.
        Assert.True(hint.activeSelf);
        shop.tw.RunFor(2f);
        Assert.True(hint.activeSelf);

        // the movement keys walk as a drag does
        shop.tw.Input.HoldAxes(0f, 1f);
        shop.tw.RunFor(0.5f);
        Assert.False(hint.activeSelf);
        shop.tw.Input.Release();
        shop.tw.RunFor(2f);
        // Standing still again must not bring the hint back.
        Assert.False(hint.activeSelf);
    }

    [Fact]
    public void APlayerWhoFinishedTheBasicOnboardingGetsNoWalkHint()
    {
        using var shop = new AuthoredShop(s => s.SetInt("Onboarding_Basic", 1));
        Assert.False(Guide(shop.gm).walkHint!.activeSelf);
    }

    [Fact]
    public void ANewDayThatNeedsADesignPointsTheWayToThePantry()
    {
        using var shop = new DayCycleShop(s => { });
        var gm = shop.gm;
        // Clears the reasons for guidance first: the flavour matches and the pantry arrow is off,
        // so whatever shows later comes from the new day.
        gm.doesIceCreamMatch = true;
        gm.pantry.ToggleOnboardingArrow(false);
        shop.tw.RunFor(0.5f);
        Assert.False(gm.pantry.onboardingArrow!.activeSelf);
        Assert.Null(Guide(gm).current);

        gm.UpdateDailyFlavour();
        shop.tw.Step();

        Assert.True(gm.pantry.onboardingArrow.activeSelf);
        Assert.True(gm.questPointer.gameObject.activeSelf);
        // The arrow over the pantry and the pointer at the screen edge must lead to the same
        // place.
        Assert.Same(gm.pantry.questPointerTarget, gm.questPointer.currentTarget);
        Assert.Equal(GuidePrompt.DesignFlavour, Guide(gm).current);

        // designed while the shop's interface was away, the line is gone the moment the interface is back
        gm.mainSceneUI!.SetActive(false);
        gm.doesIceCreamMatch = true;
        // No step follows, so the guide must refresh as it is enabled; waiting for its next update
        // would flash the old line for a frame.
        gm.mainSceneUI.SetActive(true);
        Assert.Null(Guide(gm).current);
        Assert.False(Guide(gm).promptPanel!.activeSelf);
    }
}
