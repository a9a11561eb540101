/*
 * Pins the order of lifecycle calls on a behaviour during its first frame. A recorder appends the
 * name of each callback to a list, which is compared whole after one step, so a missing, repeated
 * or swapped call fails.
 */
using System.Collections;

namespace Creamery.Platform.Tests;

public class WorldFrameTests
{
    private sealed class Recorder : Behaviour
    {
        public readonly List<string> calls = new();
        protected internal override void Awake() => calls.Add("Awake");
        protected internal override void OnEnable() => calls.Add("OnEnable");
        protected internal override void Start() => calls.Add("Start");
        protected internal override void FixedUpdate() => calls.Add("FixedUpdate");
        protected internal override void Update() => calls.Add("Update");
        protected internal override void LateUpdate() => calls.Add("LateUpdate");
        protected internal override void OnDisable() => calls.Add("OnDisable");
        protected internal override void OnDestroy() => calls.Add("OnDestroy");
    }

    [Fact]
    public void FirstFrameRunsTheCallsInOrder()
    {
        using var world = new World();
        var r = new GameObject("r").AddComponent<Recorder>();
        // This step must yield exactly one FixedUpdate. The world is disposed only after the
        // assertion, so no teardown call is expected in the list.
        world.Step(0.02f);
        Assert.Equal(new[] { "Awake", "OnEnable", "Start", "FixedUpdate", "Update", "LateUpdate" }, r.calls);
    }
}
