/*
 * Replays recorded sessions without a window and checks that they still reach the result the
 * player reached. Load reads a recording, and Play rebuilds its world in a temporary folder and
 * steps it to the end, handing back the world and the first divergence. Each test checks the
 * game's outcome first and the divergence last, so a failure message names both what changed in
 * play and where the replay departed.
 */
using Creamery.Game;

namespace Creamery.Game.Tests.Replay;

/// <summary>Sessions played by hand in the window, replayed headless (see Recordings/README.md).</summary>
public class RecordedPlayTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "creamery-played-" + Guid.NewGuid().ToString("N"));

    /// <summary>
    /// Each test disposes its world in a using block before this runs, so the folder is deleted
    /// after the world is gone.
    /// </summary>
    public void Dispose()
    {
        if (Directory.Exists(_dir)) Directory.Delete(_dir, true);
    }

    private static SessionRecording Load(string name) =>
        RecordingFile.Read(Path.Combine(AppContext.BaseDirectory, "Replay", "Recordings", name + RecordingFile.Extension));

    /// <summary>Replays to the end (past a divergence, so that the outcome still tells what changed), watching each frame.</summary>
    private (ReplayDivergence? d, World w) Play(SessionRecording rec, Action<World>? eachFrame = null)
    {
        var w = GameSession.NewWorld(rec, _dir, GameSession.ShopScene(rec.Header.Get(GameSession.SceneOption)!)!);
        var p = new SessionPlayer(w, rec, GameSession.Hashes());
        var d = p.Begin();
        while (!p.Finished)
        {
            var next = p.Step();
            // Step is called on every pass, but only the first divergence is kept, as later ones
            // may just follow from it.
            d ??= next;
            eachFrame?.Invoke(w);
        }
        return (d, w);
    }

    [Fact]
    public void TheShopLoopPlayedByHandLoadsAtThePantryAndStocksBothTables()
    {
        var rec = Load("shop-loop");
        int mostCarried = 0;
        var stocked = new bool[2];
        // -1 means not read yet, so stock present at the start does not count as stocking.
        // Readings of 4, 4, 5 mark the table at the third; a drop from 5 to 3 does not.
        var last = new int[2] { -1, -1 };
        var (d, w) = Play(rec, world =>
        {
            var gm = GameManager.Instance;
            mostCarried = Math.Max(mostCarried, gm.player.GetOccupiedPosition() + 1);
            for (int i = 0; i < 2; i++)
            {
                int now = gm.unlockableAreas[0].sellingPoints[i].data.currentCapacity;
                if (last[i] >= 0 && now > last[i]) stocked[i] = true;
                last[i] = now;
            }
        });
        using (w)
        {
            Assert.True(mostCarried >= 3, $"carried at most {mostCarried}; {d}");
            Assert.True(stocked[0] && stocked[1], $"stocked {stocked[0]}, {stocked[1]}; {d}");
            Assert.Null(d);
        }
    }

    [Fact]
    public void ThePurchasePlayedByHandBuysTheBiggerTrayThroughThePanel()
    {
        var rec = Load("purchases");
        var (d, w) = Play(rec);
        using (w)
        {
            var gm = GameManager.Instance;
            Assert.True(gm.saveFile.workerUpgradeData.playerCapcityLevel == 1, $"tray level {gm.saveFile.workerUpgradeData.playerCapcityLevel}; {d}");
            Assert.Equal(330, gm.moneyOwned);
            Assert.Null(d);
        }
    }

    [Fact]
    public void TheDesignPouredByHandIsStoredForTheNewDay()
    {
        var rec = Load("designer");
        // The mesh stored before the session comes from the recording's own header, so the
        // comparison shows that the replay wrote a new one.
        string before = System.Text.Json.JsonDocument.Parse(rec.Header.Prefs!).RootElement.GetProperty("string").GetProperty("IceCreamMeshData").GetString()!;
        var (d, w) = Play(rec);
        using (w)
        {
            var gm = GameManager.Instance;
            Assert.True(gm.saveFile.currentDay == 4, $"day {gm.saveFile.currentDay}; {d}");
            Assert.NotEqual(before, w.Store.GetString("IceCreamMeshData"));
            Assert.Null(d);
        }
    }
}
