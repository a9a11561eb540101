/*
 * Checks the pantry's progress display while a player loads up. ShowProgressBar brings the canvas
 * in, UpdateProgressBar writes the label and starts one fill, and StopInteraction shrinks the
 * canvas away. The tests play the part of the loading code: they set the player's capacity and
 * speed themselves and call UpdateProgressBar once per loading step. The player holds at most 8
 * here.
 */
using Creamery.Game;

namespace Creamery.Game.Tests.Shop;

public class PantryTests
{
    /// <summary>
    /// Advances one step after building, so that the pantry has started before a test uses it.
    /// </summary>
    private static Pantry Pantry(ShopLoopFixture f)
    {
        var pantry = PantryContent.Build(null);
        f.tw.Step();
        return pantry;
    }

    [Fact]
    public void ThePantryStartsWithItsDisplayHiddenAtOnce()
    {
        using var f = new ShopLoopFixture();
        var pantry = Pantry(f);
        f.tw.Step();
        Assert.Same(f.player, pantry.player);
        Assert.False(pantry.canvas.activeSelf);
    }

    [Fact]
    public void APlayerArrivingFullSeesTheMaximumTwiceAndNoFill()
    {
        using var f = new ShopLoopFixture();
        var pantry = Pantry(f);
        f.player.data.currentCapacity = 8;
        // An arbitrary mark: if a full player still triggered a fill, the value would have moved
        // from 0.3.
        pantry.progressBarImage.fillAmount = 0.3f;
        pantry.ShowProgressBar();
        pantry.UpdateProgressBar();
        f.tw.RunFor(0.5f);
        Assert.Equal("8/8", pantry.capacityText.text);
        Assert.Equal(0.3f, pantry.progressBarImage.fillAmount);
        Assert.True(pantry.canvas.activeSelf);
        Assert.Equal(Vector3.One, pantry.canvas.transform.localScale);
    }

    [Fact]
    public void TheBarFillsLinearlyOverOneLoadingStepWhileThereIsRoom()
    {
        using var f = new ShopLoopFixture();
        var pantry = Pantry(f);
        f.player.data.currentCapacity = 5;
        // Serves as the duration of one fill in seconds, so 0.25 s later the bar is about half
        // full.
        f.player.data.fillingSpeed = 0.5f;
        pantry.ShowProgressBar();
        pantry.UpdateProgressBar();
        Assert.Equal("5/8", pantry.capacityText.text);
        Assert.Equal(0f, pantry.progressBarImage.fillAmount);
        f.tw.RunFor(0.25f);
        Assert.InRange(pantry.progressBarImage.fillAmount, 0.45f, 0.55f);
        // Makes 0.51 s in total, just past the end of the fill.
        f.tw.RunFor(0.26f);
        Assert.Equal(1f, pantry.progressBarImage.fillAmount);
    }

    [Fact]
    public void ThreeLoadingStepsFillTheBarThreeTimesAndCountUpToTheMaximum()
    {
        using var f = new ShopLoopFixture();
        var pantry = Pantry(f);
        f.player.data.currentCapacity = 5;
        pantry.ShowProgressBar();
        pantry.UpdateProgressBar();
        var labels = new List<string> { pantry.capacityText.text };
        int refills = 0;
        for (int step = 0; step < 3; step++)
        {
            f.tw.RunFor(0.5f);
            Assert.True(pantry.progressBarImage.fillAmount > 0.95f, $"step {step}: {pantry.progressBarImage.fillAmount}");
            // The count must go up before the update, which reads it for the label and to decide
            // whether to fill again.
            f.player.data.currentCapacity++;
            pantry.UpdateProgressBar();
            if (pantry.progressBarImage.fillAmount == 0f) refills++;
            labels.Add(pantry.capacityText.text);
        }
        Assert.Equal(new[] { "5/8", "6/8", "7/8", "8/8" }, labels);
        // Only the updates at 6/8 and 7/8 restart the bar; at 8/8 there is no room left, so it
        // stays full.
        Assert.Equal(2, refills);
    }

    [Fact]
    public void LeavingShrinksTheDisplayAwayAndReenteringShowsItFromZero()
    {
        using var f = new ShopLoopFixture();
        var pantry = Pantry(f);
        f.player.data.currentCapacity = 2;
        pantry.ShowProgressBar();
        pantry.UpdateProgressBar();
        f.tw.RunFor(0.3f);

        pantry.StopInteraction(false);
        f.tw.RunFor(0.05f);
        Assert.True(pantry.canvas.activeSelf);
        // 0.12 s after leaving, the shrinking is over and the canvas is switched off.
        f.tw.RunFor(0.07f);
        Assert.False(pantry.canvas.activeSelf);

        pantry.ShowProgressBar();
        Assert.True(pantry.canvas.activeSelf);
        Assert.Equal(Vector3.Zero, pantry.canvas.transform.localScale);
        f.tw.RunFor(0.1f);
        // The upper bound lies above one to leave room for an overshoot while popping in.
        Assert.InRange(pantry.canvas.transform.localScale.X, 0.5f, 1.15f);
    }
}
