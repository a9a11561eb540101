/*
 * Checks the timed day: a one-second tick that counts elapsed time, moves a slider, refreshes the
 * countdown and starts the next day once the slider is full. Running prepares a cycle that is
 * already under way, and the tests then advance the fixture's simulated time and read the labels
 * and save data. The last two tests cover the unlock, which starts the cycle at day 1. Run times
 * such as 61.5 seconds end between ticks, so that a count doesn't hang on rounding.
 */
using Creamery.Game;

namespace Creamery.Game.Tests.Designer;

public class DayCycleTests
{
    /// <summary>
    /// The day length and the elapsed time are set before CalculateDay, because the countdown
    /// starts from them. The match flag starts true so that a test can see the new day clear it.
    /// </summary>
    private static DesignerFixture Running(int secondsInADay, int elapsed = 0, int day = 1)
    {
        var f = new DesignerFixture(day: day);
        f.gm.secondsInADay = secondsInADay;
        f.gm.saveFile.currentTimeElapsed = elapsed;
        f.gm.doesIceCreamMatch = true;
        f.Load(day);
        f.gm.CalculateDay();
        return f;
    }

    [Theory]
    [InlineData(120, "Changes in\n02:00")]
    [InlineData(59, "Changes in\n00:59")]
    [InlineData(600, "Changes in\n10:00")]
    [InlineData(6005, "Changes in\n100:05")]
    [InlineData(0, "Changes in\n00:00")]
    public void CountdownShowsMinutesAndSecondsWithTwoDigitsOnTheSecondLine(int seconds, string text)
    {
        // Minutes are not wrapped into hours: 6005 = 100 * 60 + 5 gives 100:05.
        Assert.Equal(text, GameManager.CountdownText(seconds));
    }

    [Fact]
    public void ADayOfTwoMinutesCountsDownOneSecondPerTick()
    {
        using var f = Running(120);
        Assert.Equal("Changes in\n02:00", f.countdown.text);
        Assert.Equal("Day 1", f.dayText.text);
        Assert.Equal(0f, f.slider.minValue);
        Assert.Equal(120f, f.slider.maxValue);

        f.world.RunFor(61.5f);
        Assert.Equal("Changes in\n00:59", f.countdown.text);
        Assert.Equal(61, f.gm.saveFile.currentTimeElapsed);
        Assert.InRange(f.slider.value, 61.4f, 61.6f);
        Assert.True(f.gm.doesIceCreamMatch);
    }

    [Fact]
    public void TheTickThatFillsTheSliderStartsTheNextDayWithANewFlavour()
    {
        using var f = Running(5, elapsed: 3);
        var firstTarget = f.manager.spawnedRef;
        Assert.Equal(1, f.manager.level);
        Assert.Equal("Changes in\n00:02", f.countdown.text);

        // Two ticks fill the day, 3 + 2 = 5, and the remaining half second already belongs to day
        // 2. Its count is therefore 0, and the next second brings it to 1.
        f.world.RunFor(2.5f);
        Assert.Equal(2, f.gm.currentDay);
        Assert.Equal(2, f.gm.saveFile.currentDay);
        Assert.Equal("Day 2", f.dayText.text);
        Assert.Equal("Changes in\n00:05", f.countdown.text);
        Assert.Equal(0, f.gm.saveFile.currentTimeElapsed);
        Assert.False(f.gm.doesIceCreamMatch);
        Assert.False(f.gm.saveFile.doesIceCreamMatch);
        Assert.Equal(2, f.manager.level);
        Assert.False(Object.IsAlive(firstTarget));
        Assert.True(Object.IsAlive(f.manager.spawnedRef));

        f.world.RunFor(1f);
        Assert.Equal(1, f.gm.saveFile.currentTimeElapsed);
        Assert.InRange(f.slider.value, 0.9f, 1.6f);
    }

    [Fact]
    public void PausingKillsTheTickWithoutCountingHalfOfItAndResumingRunsAFullOne()
    {
        using var f = Running(120);
        f.world.RunFor(2.3f);
        Assert.Equal(2, f.gm.saveFile.currentTimeElapsed);
        float held = f.slider.value;
        Assert.InRange(held, 2.2f, 2.4f);

        f.gm.ToggleDayCycle(true);
        Assert.Null(f.gm.dayCycleRoutine);
        Assert.False(Tweens.IsTweening(f.slider));
        f.world.RunFor(5f);
        Assert.Equal(held, f.slider.value);
        Assert.Equal(2, f.gm.saveFile.currentTimeElapsed);
        Assert.Equal("Changes in\n01:58", f.countdown.text);

        // The 0.3 seconds cut off by the pause are not counted, so the next count needs a full
        // second: none after 0.5, one after 1.05. The slider keeps them, though, and moves on from
        // its held value.
        f.gm.ToggleDayCycle(false);
        f.world.RunFor(0.5f);
        Assert.Equal(2, f.gm.saveFile.currentTimeElapsed);
        f.world.RunFor(0.55f);
        Assert.Equal(3, f.gm.saveFile.currentTimeElapsed);
        Assert.InRange(f.slider.value, held + 1f, held + 1.1f);
    }

    private static SellingPoint[] Tables(int n)
    {
        var tables = new SellingPoint[n];
        for (int i = 0; i < n; i++) tables[i] = new GameObject("Table" + i).AddComponent<SellingPoint>();
        return tables;
    }

    [Theory]
    [InlineData(3, false)]
    [InlineData(4, true)]
    [InlineData(5, false)]
    public void TheDayCycleUnlocksWithExactlyFourSellingPoints(int open, bool unlocks)
    {
        using var f = new DesignerFixture();
        // Day 7 and a true flag differ from what the unlock sets, so the reset to day 1 and false
        // is visible.
        f.gm.doesIceCreamMatch = true;
        f.gm.currentDay = 7;
        f.gm.unlockedSellingPoints.AddRange(Tables(open));
        f.slider.gameObject.SetActive(false);

        f.gm.ShowDayCycleUnlock();
        f.world.RunFor(1.5f);

        Assert.Equal(unlocks, f.gm.isDayCycleUnlocked);
        Assert.Equal(unlocks, f.world.Store.HasKey(GameManager.KEY_DAYCYCLEUNLOCK));
        Assert.Equal(unlocks, f.slider.gameObject.activeSelf);
        Assert.Equal(!unlocks, f.gm.doesIceCreamMatch);
        Assert.Equal(unlocks ? 1 : 7, f.gm.currentDay);
        Assert.Equal(unlocks, f.gm.dayCycleRoutine is not null);
        if (unlocks)
        {
            Assert.Equal(1, f.world.Store.GetInt(GameManager.KEY_DAYCYCLEUNLOCK));
            Assert.Equal("Day 1", f.dayText.text);
            Assert.Equal(1, f.gm.saveFile.currentTimeElapsed);
        }
    }

    [Fact]
    public void AnUnlockedDayCycleIsNotUnlockedAgain()
    {
        using var f = new DesignerFixture();
        f.gm.isDayCycleUnlocked = true;
        f.gm.currentDay = 6;
        // Four selling points would meet the unlock condition, so the flag alone must stop it.
        f.gm.unlockedSellingPoints.AddRange(Tables(4));
        f.gm.ShowDayCycleUnlock();
        f.world.RunFor(0.5f);
        Assert.Equal(6, f.gm.currentDay);
        Assert.Null(f.gm.dayCycleRoutine);
    }
}
