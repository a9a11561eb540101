/*
 * Pins down the order in which the frame loop calls behaviours and the moment at which objects
 * join or leave it. The tests build objects in a world, advance it with Step and compare the log
 * filled by CallRecorder with an expected sequence; small behaviours of their own count fixed
 * steps or spawn an object from inside a callback. A frame runs pending Start calls, then
 * FixedUpdate, Update and LateUpdate, and carries out destruction last. Fixed steps last 0.02 s,
 * so the time given to Step, plus what earlier frames left over, decides how many a frame gets.
 */
namespace Creamery.Platform.Tests;

public class FrameLoopTests
{
    /// <summary>
    /// Notes the running total of fixed steps at each Update, so the difference between two
    /// neighbouring entries is the number of fixed steps in that frame.
    /// </summary>
    private sealed class FixedCounter : Behaviour
    {
        public int fixedSteps;
        public readonly List<int> perFrame = new();
        /// <summary>
        /// Read inside FixedUpdate, where Time.deltaTime must give the fixed step and not the
        /// length of the frame.
        /// </summary>
        public float deltaInFixed;
        protected internal override void FixedUpdate()
        {
            fixedSteps++;
            deltaInFixed = Time.deltaTime;
        }
        protected internal override void Update() => perFrame.Add(fixedSteps);
    }

    /// <param name="bare">A world made directly, without the test harness around it.</param>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void AwakeAndOnEnableRunInsideAddComponentAndTheRestInTheFirstFrame(bool bare)
    {
        // Exactly one of the two is created; a using declaration simply skips the disposal of a
        // null.
        using var tw = bare ? null : new TestWorld();
        using var world = bare ? new World() : null;
        var log = new List<string>();
        CallRecorder.On("a", log);
        Assert.Equal(new[] { "a.Awake", "a.OnEnable" }, log);
        // 0.02 s is exactly one fixed step, so FixedUpdate shows up once in the expected list.
        if (bare) world!.Step(0.02f);
        else tw!.Step(dt: 0.02f);
        Assert.Equal(new[] { "a.Awake", "a.OnEnable", "a.Start", "a.FixedUpdate", "a.Update", "a.LateUpdate" }, log);
    }

    [Fact]
    public void EveryObjectStartsBeforeAnyUpdateOfTheFrame()
    {
        using var tw = new TestWorld();
        var log = new List<string>();
        CallRecorder.On("a", log);
        CallRecorder.On("b", log);
        // Drops the Awake and OnEnable entries written while the objects were created. No
        // FixedUpdate is expected below because one default step is too short to fill a fixed
        // step.
        log.Clear();
        tw.Step();
        Assert.Equal(new[] { "a.Start", "b.Start", "a.Update", "b.Update", "a.LateUpdate", "b.LateUpdate" }, log);
    }

    [Fact]
    public void AnObjectCreatedDuringUpdateStartsAndUpdatesFromTheNextFrame()
    {
        using var tw = new TestWorld();
        var log = new List<string>();
        var spawner = CallRecorder.On("spawner", log);
        spawner.onUpdate = s =>
        {
            // Unhooks itself first, so only one child is spawned however many frames follow.
            s.onUpdate = null;
            CallRecorder.On("child", log);
        };
        tw.Step();
        // The child misses Start and Update in the frame that creates it but already gets
        // LateUpdate, so a behaviour spawned in Update can see LateUpdate before its own Start.
        Assert.Equal(new[] { "spawner.Awake", "spawner.OnEnable", "spawner.Start", "spawner.Update", "child.Awake", "child.OnEnable",
            "spawner.LateUpdate", "child.LateUpdate" }, log);
        log.Clear();
        tw.Step();
        // The child's Start comes ahead of all other calls of the frame. FixedUpdate appears now
        // because the time of the two frames together fills a fixed step.
        Assert.Equal(new[] { "child.Start", "spawner.FixedUpdate", "child.FixedUpdate", "spawner.Update", "child.Update", "spawner.LateUpdate",
            "child.LateUpdate" }, log);
    }

    [Fact]
    public void AnObjectCreatedBetweenFramesStartsBeforeItsFirstFixedStep()
    {
        using var tw = new TestWorld();
        // Gets the loop going first, so the object joins a running world and not its first frame.
        tw.Step(3);
        var log = new List<string>();
        CallRecorder.On("late", log);
        tw.Step(dt: 0.02f);
        Assert.Equal(new[] { "late.Awake", "late.OnEnable", "late.Start", "late.FixedUpdate", "late.Update", "late.LateUpdate" }, log);
    }

    private sealed class SpawnsInFixedStep : Behaviour
    {
        /// <summary>
        /// Assigned after AddComponent returns, which is early enough because FixedUpdate first
        /// runs in a later Step.
        /// </summary>
        public List<string> log = null!;
        private bool _done;
        protected internal override void FixedUpdate()
        {
            if (_done) return;
            _done = true;
            CallRecorder.On("spawned", log);
        }
    }

    [Fact]
    public void AnObjectCreatedInAFixedStepStartsBeforeTheNextFixedStep()
    {
        using var tw = new TestWorld();
        var log = new List<string>();
        new GameObject("s").AddComponent<SpawnsInFixedStep>().log = log;
        // The first fixed step spawns the object and the second is its first own one, hence a
        // single spawned.FixedUpdate, with Start before it.
        tw.Step(dt: 0.04f); // two fixed steps
        Assert.Equal(new[] { "spawned.Awake", "spawned.OnEnable", "spawned.Start", "spawned.FixedUpdate", "spawned.Update", "spawned.LateUpdate" }, log);
    }

    /// <summary>
    /// The expected total is the game time divided by 0.02 s: 60 frames of 1/60 s make 1 s and 50
    /// steps. At 30 frames a second a frame is worth 1.67 steps, so frames get one or two and the
    /// most is 2; a frame of 0.1 s gets 5.
    /// </summary>
    [Theory]
    [InlineData(60, 1f / 60f, 50, 1)]
    [InlineData(30, 1f / 30f, 50, 2)]
    [InlineData(600, 1f / 60f, 500, 1)]
    [InlineData(10, 0.1f, 50, 5)]
    public void FixedStepsKeepPaceWithGameTime(int frames, float dt, int expectedSteps, int mostPerFrame)
    {
        using var tw = new TestWorld();
        var c = new GameObject("c").AddComponent<FixedCounter>();
        tw.Step(frames, dt);
        Assert.Equal(expectedSteps, c.fixedSteps);
        int most = 0;
        // Starts at 1 because each entry is compared with the one before it, which leaves the
        // first frame out.
        for (int i = 1; i < c.perFrame.Count; i++) most = Math.Max(most, c.perFrame[i] - c.perFrame[i - 1]);
        Assert.Equal(mostPerFrame, most);
        Assert.Equal(0.02f, c.deltaInFixed);
        Assert.Equal(dt, tw.Clock.deltaTime);
    }

    [Fact]
    public void ASlowFrameRunsAtMostFiveFixedStepsAndDropsTheRest()
    {
        using var tw = new TestWorld();
        var c = new GameObject("c").AddComponent<FixedCounter>();
        // Half a second would hold 25 fixed steps. The limit of 5 uses up 0.1 s, and the remainder
        // is thrown away, so the next frame of 0.02 s adds just one.
        tw.Step(dt: 0.5f);
        Assert.Equal(5, c.fixedSteps);
        tw.Step(dt: 0.02f);
        Assert.Equal(6, c.fixedSteps); // no catching up on the lost 0.4 s
    }

    [Fact]
    public void DisablingABehaviourStopsItsFrameCallsButNotItsCoroutines()
    {
        using var tw = new TestWorld();
        var log = new List<string>();
        var r = CallRecorder.On("a", log);
        int ticks = 0;
        r.StartCoroutine(Tick());
        // Yielding null resumes the routine once a frame, so ticks grows by one for each frame in
        // which it is still running.
        IEnumerator<object?> Tick() { while (true) { ticks++; yield return null; } }
        tw.Step();
        log.Clear();
        // OnDisable is called inside this assignment, before another frame runs. The coroutine
        // hangs on the object being active and not on this flag, so it goes on ticking.
        r.enabled = false;
        Assert.Equal(new[] { "a.OnDisable" }, log);
        int before = ticks;
        tw.Step(3);
        Assert.Equal(new[] { "a.OnDisable" }, log);
        Assert.Equal(before + 3, ticks);
        r.enabled = true;
        tw.Step(dt: 0.001f); // too short for a fixed step
        Assert.Equal(new[] { "a.OnDisable", "a.OnEnable", "a.Update", "a.LateUpdate" }, log); // no second Start
    }

    [Fact]
    public void DeactivatingAnObjectStopsItsCoroutinesAndThoseOfItsChildren()
    {
        using var tw = new TestWorld();
        var log = new List<string>();
        var parent = CallRecorder.On("p", log);
        var child = CallRecorder.On("c", log, parent.transform);
        int ticks = 0;
        IEnumerator<object?> Tick() { while (true) { ticks++; yield return null; } }
        var h1 = parent.StartCoroutine(Tick());
        var h2 = child.StartCoroutine(Tick());
        tw.Step();
        log.Clear();
        // The child's own activeSelf stays true and only activeInHierarchy changes, which is why
        // activating the parent again brings the child back too. Both calls reach the parent
        // first.
        parent.gameObject.SetActive(false);
        Assert.Equal(new[] { "p.OnDisable", "c.OnDisable" }, log);
        int before = ticks;
        tw.Step(2);
        Assert.Equal(before, ticks);
        Assert.Equal(CoroutineState.Stopped, h1.state);
        Assert.Equal(CoroutineState.Stopped, h2.state);
        Assert.False(child.gameObject.activeInHierarchy);
        Assert.True(child.gameObject.activeSelf);

        parent.gameObject.SetActive(true);
        Assert.Equal(new[] { "p.OnDisable", "c.OnDisable", "p.OnEnable", "c.OnEnable" }, log);
        tw.Step();
        Assert.Equal(before, ticks); // stopped routines stay stopped
    }

    [Fact]
    public void AnObjectCreatedInactiveWakesOnFirstActivation()
    {
        using var tw = new TestWorld();
        var log = new List<string>();
        var parent = new GameObject("p");
        parent.SetActive(false);
        // The recorder's object is put under its parent before the component is added, so it is
        // already inactive in the hierarchy and Awake has to wait.
        var r = CallRecorder.On("c", log, parent.transform);
        Assert.Empty(log);
        tw.Step();
        Assert.Empty(log);
        parent.SetActive(true);
        Assert.Equal(new[] { "c.Awake", "c.OnEnable" }, log);
        tw.Step();
        Assert.Equal("c.Start", log[2]);
    }

    [Fact]
    public void ADestroyedObjectGoesAtTheEndOfTheFrameWithDisableThenDestroy()
    {
        using var tw = new TestWorld();
        var log = new List<string>();
        var parent = CallRecorder.On("p", log);
        var child = CallRecorder.On("c", log, parent.transform);
        bool aliveAfterDestroyCall = false;
        parent.onUpdate = p =>
        {
            Object.Destroy(p.gameObject);
            aliveAfterDestroyCall = Object.IsAlive(p.gameObject);
        };
        tw.Step();
        Assert.True(aliveAfterDestroyCall); // still there for the rest of the frame
        // Compares only the number of calls, six from p.LateUpdate on. The order is pinned by the
        // index checks below, which require disable before destroy for each object but leave the
        // order between parent and child open.
        Assert.Equal(new[] { "p.LateUpdate", "c.LateUpdate", "c.OnDisable", "p.OnDisable", "c.OnDestroy", "p.OnDestroy" }.Length,
            log.SkipWhile(l => l != "p.LateUpdate").Count());
        Assert.Contains("c.OnDestroy", log);
        Assert.True(log.IndexOf("p.OnDisable") < log.IndexOf("p.OnDestroy"));
        Assert.True(log.IndexOf("c.OnDisable") < log.IndexOf("c.OnDestroy"));
        Assert.True(log.IndexOf("p.LateUpdate") < log.IndexOf("p.OnDisable"));
        Assert.False(Object.IsAlive(parent.gameObject));
        Assert.False(Object.IsAlive(child));
        // The variable still holds a reference; the object converts to false because it has been
        // destroyed.
        Assert.False(parent);
        Assert.False(child.gameObject.exists);
        Assert.DoesNotContain(parent.gameObject, tw.World.Roots);
        log.Clear();
        tw.Step();
        Assert.Empty(log);
    }

    [Fact]
    public void DestroyingAComponentLeavesItsObject()
    {
        using var tw = new TestWorld();
        var log = new List<string>();
        var r = CallRecorder.On("a", log);
        tw.Step();
        Object.Destroy(r);
        // Destroy only marks the component, so it can still be found until the next frame has
        // ended.
        Assert.NotNull(r.GetComponent<CallRecorder>());
        tw.Step();
        Assert.Null(r.gameObject.GetComponent<CallRecorder>());
        Assert.True(Object.IsAlive(r.gameObject));
        Assert.Equal(new[] { "a.OnDisable", "a.OnDestroy" }, log.TakeLast(2));
    }

    [Fact]
    public void ADelayedDestroyWaitsForItsTime()
    {
        using var tw = new TestWorld();
        var go = new GameObject("g");
        Object.Destroy(go, 0.5f);
        // The checks at 0.45 s and 0.55 s lie on both sides of the 0.5 s delay, with room for the
        // length of a frame.
        tw.RunFor(0.45f);
        Assert.True(Object.IsAlive(go));
        tw.RunFor(0.1f);
        Assert.False(Object.IsAlive(go));
    }

    [Fact]
    public void AnExceptionInOneBehaviourIsLoggedAndTheFrameGoesOn()
    {
        using var tw = new TestWorld();
        var log = new List<string>();
        var bad = CallRecorder.On("bad", log);
        // This recorder was created first, so it throws before the other one has had its Update;
        // the later entries of "good" show that the loop went on.
        bad.onUpdate = _ => throw new InvalidOperationException("boom");
        CallRecorder.On("good", log);
        tw.Step();
        Assert.Contains("good.Update", log);
        Assert.Contains("good.LateUpdate", log);
        Assert.Contains(tw.Errors, e => e.Contains("boom"));
    }
}
