/*
 * Checks that a scene reload destroys the old objects, runs the scene builder again and leaves the
 * preference store intact. BuildScene is handed to TestWorld, so the same code fills the world at
 * first and after each reload. Its Manager raises a stored counter in Awake and writes a farewell
 * in OnDestroy, which lets the tests tell one generation of the scene from the next. A request
 * made inside Update or between frames has been carried out once the Step that covers it returns.
 */
namespace Creamery.Platform.Tests.Core;

public class SceneReloadTests
{
    /// <summary>Counts its own starts in the store, like a game manager restoring its state from the save.</summary>
    private sealed class Manager : Behaviour
    {
        /// <summary>
        /// Static because it must outlive the instances it counts; the test resets it first, since
        /// an earlier test may have run on the same thread.
        /// </summary>
        [ThreadStatic] public static int destroyedCount;
        public int startsSeen;
        public bool reloadNow;
        protected internal override void Awake()
        {
            startsSeen = world.Store.GetInt("starts") + 1;
            world.Store.SetInt("starts", startsSeen);
        }
        protected internal override void Update()
        {
            // The flag is not cleared here: it goes with the old instance, and the rebuilt Manager
            // starts with false, so one request gives one reload.
            if (reloadNow) World.Current.RequestSceneReload();
        }
        protected internal override void OnDestroy()
        {
            destroyedCount++;
            world.Store.SetString("lastWords", "bye");
        }
    }

    private static void BuildScene(World w)
    {
        new GameObject("manager").AddComponent<Manager>();
        var tray = new GameObject("tray");
        new GameObject("cone").transform.SetParent(tray.transform, false);
    }

    [Fact]
    public void AReloadRebuildsTheSceneAtTheEndOfTheFrameAndKeepsTheStore()
    {
        using var tw = new TestWorld(BuildScene);
        Manager.destroyedCount = 0;
        var first = tw.World.FindObjectOfType<Manager>()!;
        var oldTray = GameObject.Find("tray")!;
        Assert.Equal(1, first.startsSeen);
        tw.Step(2);

        first.reloadNow = true;
        tw.Step();

        Assert.False(Object.IsAlive(first));
        Assert.False(Object.IsAlive(oldTray));
        Assert.Equal(1, Manager.destroyedCount);
        var second = tw.World.FindObjectOfType<Manager>()!;
        Assert.NotSame(first, second);
        Assert.Equal(2, second.startsSeen);
        Assert.Equal("bye", tw.Store.GetString("lastWords"));
        // The cone hangs under the tray and is no root, so a fourth match would be a leftover of
        // the old scene.
        Assert.Equal(3, tw.World.Roots.Count(r => r.name is "manager" or "tray" or "[Templates]"));
        Assert.Single(tw.World.FindObjectsOfType<Manager>());

        tw.Step(2);
        Assert.Same(second, tw.World.FindObjectOfType<Manager>());
        Assert.Equal(1, Manager.destroyedCount);
    }

    [Fact]
    public void AReloadWritesAndRereadsAFileStore()
    {
        using var dir = new Storage.TempFolder();
        using var tw = new TestWorld(BuildScene, store: log => new FilePreferenceStore(dir.Path, log));
        tw.Step();
        tw.World.RequestSceneReload();
        tw.Step();
        Assert.Equal(2, tw.World.FindObjectOfType<Manager>()!.startsSeen);
        // the reload wrote "bye" before rereading; the new scene's change lands with the next write, a second later at most
        Assert.Contains("\"lastWords\":\"bye\"", File.ReadAllText(dir.File("prefs.json")));
        tw.World.RunFor(tw.Store.FlushInterval);
        // A second store on the same folder knows only what reached the disk, so it proves the
        // write.
        var reread = new FilePreferenceStore(dir.Path, new Log(echo: false));
        Assert.Equal(2, reread.GetInt("starts"));
        Assert.Equal("bye", reread.GetString("lastWords"));
    }
}
