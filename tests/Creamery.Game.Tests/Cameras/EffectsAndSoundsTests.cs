/*
 * Plays events in the authored shop and checks the sounds, mix levels, particles and labels they
 * produce. Tests take a shop from ReturningPlayer, act on it through the game's own calls or
 * straight through ShopSounds, ShopEffects and DesignerCelebration, and then run simulated time
 * before looking. Sound and particle counts are running totals for the world, so tests compare
 * them with a value read before the action. The event theory joins a row of Events to a case in Do
 * by its text.
 */
using Creamery.Game;
using Creamery.Game.Tests.Core;

namespace Creamery.Game.Tests.Cameras;

public class EffectsAndSoundsTests
{
    private static AuthoredShop ReturningPlayer() => new(s =>
    {
        AuthoredShop.AllStepsDone(s);
        s.SetInt("MoneyOwned", 100000);
    });

    /// <summary>The first online shop, its zone bought so that it stands in the shop.</summary>
    private static OnlineShop FirstOnlineShop(AuthoredShop shop)
    {
        // Areas without online shops are passed over. A locked area is bought first, and the 2
        // seconds let that purchase play out before the shop is returned.
        foreach (var a in shop.gm.unlockableAreas)
        {
            if (a.onlineShops.Length == 0) continue;
            if (!a.data.isUnlocked) a.UnlockArea();
            shop.tw.RunFor(2f);
            return a.onlineShops[0];
        }
        throw new InvalidOperationException("the shop has no online shop");
    }

    /// <summary>
    /// The first column must match a case label in Do exactly: its switch has no default, so a
    /// misspelt event would do nothing.
    /// </summary>
    public static TheoryData<string, string, int> Events => new()
    {
        // event, sound it plays, particles it emits at least
        { "buy a selling point", ShopSounds.Unlock, 50 },
        { "buy a zone", ShopSounds.Unlock, 50 },
        { "buy an online shop", ShopSounds.Unlock, 50 },
        { "hire the cashier", ShopSounds.Hire, 20 },
        { "collect money", ShopSounds.CoinSound, 0 },
        { "open a panel", ShopSounds.PanelOpen, 0 },
        { "close a panel", ShopSounds.PanelClose, 0 },
        { "a new day", ShopSounds.NewDay, 0 },
        { "pour", ShopSounds.PourStart, 0 },
    };

    private static void Do(AuthoredShop shop, string what)
    {
        var gm = shop.gm;
        switch (what)
        {
            case "buy a selling point": shop.SecondSellingPoint.UnlockSellingPoint(); break;
            case "buy a zone": shop.Area(1).UnlockArea(); break;
            case "buy an online shop": FirstOnlineShop(shop).UnlockOnlineShop(); break;
            case "hire the cashier": gm.upgradePanel.UnlockWorker(0); break;
            case "collect money": gm.gemMagnetScript.SpawnCoins(1, 10, gm.player.transform.position); break;
            case "open a panel": gm.upgradePanel.LoadPopup(); break;
            // A panel has to be open before it can close, so it is opened and given half a second
            // first.
            case "close a panel": gm.upgradePanel.LoadPopup(); shop.tw.RunFor(0.5f); gm.upgradePanel.HidePopup(); break;
            case "a new day": gm.UpdateDailyFlavour(); break;
            case "pour": gm.iceCreamManager!.dispenerScript!.StartPouring(0); break;
        }
    }

    [Theory]
    [MemberData(nameof(Events))]
    public void EachEventPlaysItsSoundAndEmitsItsParticles(string what, string sound, int particles)
    {
        using var shop = ReturningPlayer();
        var audio = shop.world.Audio;
        // Loading the shop may already have played sounds or emitted particles, so the checks
        // below use the growth since this point.
        int before = audio.CountOf(sound);
        long emitted = shop.world.Particles.EmittedCount;

        Do(shop, what);
        shop.tw.RunFor(1.5f);

        Assert.True(audio.CountOf(sound) > before, $"{what}: no \"{sound}\"");
        Assert.NotNull(SoundContent.Bank.Get(sound));
        // The count is a lower bound; rows with 0 ask for the sound alone.
        Assert.True(shop.world.Particles.EmittedCount - emitted >= particles,
            $"{what}: {shop.world.Particles.EmittedCount - emitted} particles emitted, {particles} expected");
    }

    [Fact]
    public void TheShopsOfflineMixIsAudibleThroughoutAndNeverClips()
    {
        using var shop = ReturningPlayer();
        // Attached before the first sound, so that the burst, the loudest moment, is part of what
        // is measured.
        var capture = shop.world.Audio.Capture = new AudioCapture();
        for (int i = 0; i < 40; i++) ShopSounds.Coin(); // a burst of loud sounds all at once
        ShopEffects.Purchased(Vector3.Zero);
        shop.tw.RunFor(8f);

        Assert.Equal(8.0, capture.Seconds, 1);
        var (rms, peak, clipped, audible) = capture.Measure();
        Assert.True(rms > -40, $"level {rms:F1} dBFS");
        Assert.Equal(0, clipped);
        // Stricter than the clipping check: even 40 coins and a purchase started together must
        // leave headroom below full scale.
        Assert.True(peak < 0.96);
        Assert.True(audible > 0.6, $"audible in {audible:P0} of the windows");
    }

    [Fact]
    public void MuteSilencesTheMixAndUnmuteBringsItBack()
    {
        using var shop = ReturningPlayer();
        var capture = shop.world.Audio.Capture = new AudioCapture();
        shop.Store.SetInt(AudioService.KeyMute, 1);
        shop.tw.RunFor(2f);
        // The level Measure reports for complete silence, so the shop's music must be muted along
        // with its effects.
        Assert.Equal(-200, capture.Measure().rmsDb, 0);
        shop.Store.SetInt(AudioService.KeyMute, 0);
        // Music is turned fully up, so the level checked next does not depend on a stored volume.
        shop.Store.SetFloat(AudioService.KeyMusicVolume, 1f);
        shop.tw.RunFor(2f);
        Assert.True(capture.Measure().rmsDb > -45);
    }

    [Fact]
    public void EverySoundTheGameAsksForIsMadeAndAudible()
    {
        var bank = SoundContent.Bank;
        foreach (var name in ShopSounds.All)
        {
            var clip = bank.Get(name);
            Assert.NotNull(clip);
            float peak = 0f;
            // Samples swing both ways round zero, so the peak is taken from absolute values. The
            // lower bound catches a clip that exists but is practically silent.
            foreach (var s in clip!.samples) peak = MathF.Max(peak, MathF.Abs(s));
            Assert.InRange(peak, 0.05f, 1f);
            Assert.InRange(clip.seconds, 0.02f, 2f);
        }
        // The tunes are checked apart from the list above because their 30 to 60 seconds would
        // break its 2 second limit.
        foreach (var tune in new[] { ShopSounds.ShopTune, ShopSounds.DesignerTune })
            Assert.InRange(bank.Get(tune)!.seconds, 30f, 60f);
    }

    [Fact]
    public void AnUnlockPoofPlaysOnceAndLeavesNothingBehind()
    {
        using var shop = ReturningPlayer();
        var sp = shop.SecondSellingPoint;
        sp.UnlockSellingPoint();
        // The systems are fetched once and kept, so the same three are checked both while playing
        // and after they end.
        var systems = sp.poofFX!.GetComponentsInChildren<ParticleSystem>();
        Assert.Equal(3, systems.Length);
        shop.tw.Step();
        Assert.All(systems, p => Assert.True(p.particleCount > 0 || p.isPlaying));
        shop.tw.RunFor(2.5f);
        Assert.All(systems, p => Assert.False(p.IsAliveOrPlaying));
        // No leftover mesh may stay visible under the effect once its particles are gone.
        Assert.Empty(sp.poofFX.GetComponentsInChildren<MeshRenderer>());
    }

    [Fact]
    public void TheFlavourBoardBurstsOnEachNewDayAndItsParticlesOutliveTheRing()
    {
        using var shop = ReturningPlayer();
        var ring = shop.gm.iceCreamManager!.flavourBoardPoofEffect!;
        var burst = ring.GetComponent<FlavourBoardPoof>()!.burst!;
        shop.gm.flavorOfTheDaySetup?.SetActive(true);
        long before = shop.world.Particles.EmittedCount;
        for (int day = 1; day <= 2; day++)
        {
            ring.SetActive(true);
            // Just past the ring's own duration, when it must have switched itself off without
            // help.
            shop.tw.RunFor(FlavourBoardPoof.Seconds + 0.1f);
            Assert.False(ring.activeSelf);
            // The ring is inactive by now, so living particles here show that the burst does not
            // depend on the ring staying on.
            Assert.Contains(burst.GetComponentsInChildren<ParticleSystem>(), p => p.particleCount > 0);
            shop.tw.RunFor(2f);
        }
        // At least 60 particles for each of the two days.
        Assert.True(shop.world.Particles.EmittedCount - before >= 2 * 60);
    }

    [Fact]
    public void CoinsInAQuickRunClimbInPitchAndARestStartsAgain()
    {
        using var shop = ReturningPlayer();
        var audio = shop.world.Audio;
        // One coin a frame counts as a quick run; the second of rest after it must reset the
        // climb.
        for (int i = 0; i < 3; i++) { ShopSounds.Coin(); shop.tw.Step(); }
        shop.tw.RunFor(1f);
        ShopSounds.Coin();
        var coins = new List<float>();
        foreach (var p in audio.Played) if (p.Name == ShopSounds.CoinSound) coins.Add(p.Pitch);
        Assert.Equal(4, coins.Count);
        Assert.True(coins[0] < coins[1] && coins[1] < coins[2]);
        // Exact equality, so the first coin of a run has a fixed pitch with no random variation.
        Assert.Equal(coins[0], coins[3]);
    }

    [Fact]
    public void PaymentTicksAreSpacedAndRiseWithTheProgress()
    {
        using var shop = ReturningPlayer();
        // This makes 61 calls with progress going from 0 to 1, far more than the ticks expected,
        // so PaymentStep must drop the calls that come too soon.
        for (int i = 0; i <= 60; i++) { ShopSounds.PaymentStep(i / 60f); shop.tw.Step(); } // a step every frame for a second
        var ticks = new List<PlayedSound>();
        foreach (var p in shop.world.Audio.Played) if (p.Name == ShopSounds.PayStep) ticks.Add(p);
        Assert.InRange(ticks.Count, 12, 16);
        for (int i = 1; i < ticks.Count; i++)
        {
            // The small tolerance absorbs rounding from subtracting two float times.
            Assert.True(ticks[i].Time - ticks[i - 1].Time >= ShopSounds.PayTickSeconds - 1e-4f);
            Assert.True(ticks[i].Pitch > ticks[i - 1].Pitch);
        }
    }

    [Fact]
    public void MoneyCollectedInAQuickRunAddsUpOnOneLabel()
    {
        using var shop = ReturningPlayer();
        var fx = ShopEffects.Current!;
        ShopEffects.MoneyCollected(10);
        shop.tw.Step();
        ShopEffects.MoneyCollected(10);
        // The second amount comes one frame after the first, so it is added to the label in use
        // and the second label stays hidden.
        Assert.Equal("+20", fx.moneyLabels[0].text);
        Assert.False(fx.moneyLabels[1].gameObject.activeSelf);
        shop.tw.RunFor(1.5f);
        Assert.False(fx.moneyLabels[0].gameObject.activeSelf);
        ShopEffects.MoneyCollected(5);
        // Once the first label has faded, a new amount starts from its own value on the next label
        // instead of continuing from 20.
        Assert.Equal("+5", fx.moneyLabels[1].text);
    }

    [Fact]
    public void EffectsAndSoundsLeaveTheGamesRandomSequenceAlone()
    {
        using var shop = ReturningPlayer();
        // A single draw from the world's generator would change this state, so variation in pitch
        // or particles has to come from another source. Otherwise adding an effect would alter the
        // game's own random events.
        var state = shop.world.Random.state;
        ShopEffects.Purchased(Vector3.Zero);
        ShopEffects.CashLanded(Vector3.One);
        ShopEffects.MoneyCollected(30);
        ShopSounds.Coin();
        ShopSounds.Play(ShopSounds.Happy, 1f, ShopSounds.Vary(0.1f));
        shop.tw.RunFor(1f);
        Assert.Equal(state, shop.world.Random.state);
    }

    [Fact]
    public void AThreeStarResultFiresTheCannonsAndTheBadgeRainsConfetti()
    {
        using var shop = ReturningPlayer();
        var manager = shop.gm.iceCreamManager!;
        // The interface and the match panel are both switched on first, since effects beneath an
        // inactive parent would not run.
        shop.gm.iceCreamSceneUI!.SetActive(true);
        manager.matchPanel!.SetActive(true);
        var celebration = manager.matchPanel.GetComponentInChildren<DesignerCelebration>(true)!;
        long before = shop.world.Particles.EmittedCount;

        DesignerCelebration.Play(2, 70f);
        shop.tw.RunFor(0.5f);
        // Two stars must emit nothing at all, so the world's total has to be unchanged and not
        // merely small.
        Assert.Equal(before, shop.world.Particles.EmittedCount);

        DesignerCelebration.Play(3, 97f);
        shop.tw.RunFor(0.6f);
        // Each cannon fires one fixed burst of 80, while the badge's rain is a rate over time, 160
        // × 0.5 = 80, and gets a range to allow for frame rounding.
        Assert.All(celebration.cannons, c => Assert.Equal(80, c.emittedCount));
        Assert.All(celebration.badge.lvlCompleteParticle, r => Assert.InRange(r.emittedCount, 60, 100)); // 160 a second for 0.5 s
        Assert.True(celebration.stamp.gameObject.activeSelf);
        shop.tw.RunFor(4f);
        Assert.False(celebration.badge.gameObject.activeSelf);
    }

    [Fact]
    public void AResultStarBurstsEachTimeItLights()
    {
        using var shop = ReturningPlayer();
        var manager = shop.gm.iceCreamManager!;
        shop.gm.iceCreamSceneUI!.SetActive(true);
        manager.matchPanel!.SetActive(true);
        // Child 1 of a result star is its lit form; activating it makes starFx switch on activeT,
        // which holds the burst.
        var lit = manager.matchStars[0].GetChild(1).gameObject;
        var burst = lit.GetComponent<starFx>()!.activeT.GetComponentInChildren<ParticleSystem>(true)!;
        for (int round = 1; round <= 2; round++)
        {
            lit.SetActive(true);
            shop.tw.Step();
            // emittedCount keeps growing across rounds: 12 after the first lighting, 24 after the
            // second.
            Assert.Equal(12 * round, burst.emittedCount);
            Assert.True(burst.drawsOverInterface);
            // Switched off so that the next SetActive(true) is a real activation and fires the
            // burst again.
            lit.SetActive(false);
        }
    }
}
