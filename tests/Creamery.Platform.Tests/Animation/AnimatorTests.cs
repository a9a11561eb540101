/*
 * Checks a state-machine animator: its parameters, transitions, playback control and the order of
 * its per-frame callbacks. Controller builds a small graph of three states, and Fixture attaches
 * it to an object in a fresh World. A test sets parameters or calls Play, then steps the world,
 * because transitions are taken during a step and not when a parameter is set. Each test owns its
 * world and disposes it when it ends. Recorder logs callbacks in one list so that their order can
 * be compared.
 */
namespace Creamery.Platform.Tests.Animation;

public class AnimatorTests
{
    /// <summary>
    /// Builds a new controller on each call, so a test may edit the declarations without affecting
    /// another. The order of states matters: the first one added, Idle, is where an animator
    /// starts.
    /// </summary>
    private static AnimatorController Controller()
    {
        var c = new AnimatorController { name = "character" };
        c.AddParameter("Moving", AnimatorControllerParameterType.Bool);
        c.AddParameter("Thank", AnimatorControllerParameterType.Trigger);
        c.AddParameter("HandWeight", AnimatorControllerParameterType.Float);
        c.AddParameter("IdleBlend", AnimatorControllerParameterType.Float, 0.5f);
        c.AddState("Idle", 2f);
        c.AddState("Walk", 1f);
        c.AddState("Thank", 0.5f, loop: false);
        // The last argument is the cross-fade time. With 0 the switch is complete within the step
        // that takes it, while the 0.2 on the way back leaves a period in which both states are
        // involved.
        c.AddTransition("Idle", "Walk", 0f).When(AnimatorConditionMode.If, "Moving");
        c.AddTransition("Walk", "Idle", 0.2f).When(AnimatorConditionMode.IfNot, "Moving");
        // With null as the source the transition is not tied to one state; the tests take it from
        // both Idle and Walk.
        c.AddTransition(null, "Thank", 0f).When(AnimatorConditionMode.If, "Thank");
        var back = c.AddTransition("Thank", "Idle", 0f);
        // This transition has no condition, so the exit time is what holds it back. A value of 1
        // means one full play-through, which is 0.5 s for Thank.
        back.hasExitTime = true; back.exitTime = 1f;
        return c;
    }

    /// <summary>
    /// Serves both as a behaviour and as the animator's poser, so frame callbacks and animator
    /// callbacks land in the same list in the order they happen.
    /// </summary>
    private sealed class Recorder : Behaviour, IAnimatorPoser
    {
        public readonly List<string> calls = new();
        public Vector3 goal = new(1, 2, 3);
        public void Pose(Animator a, float dt) => calls.Add("Pose " + a.GetCurrentStateName());
        /// <summary>
        /// Reads the goal and weight back from the animator at the moment of applying, which shows
        /// whether the values set in OnAnimatorIK have arrived by then.
        /// </summary>
        public void ApplyIK(Animator a) => calls.Add($"ApplyIK {a.GetIKPosition(AvatarIKGoal.RightHand)} {a.GetIKPositionWeight(AvatarIKGoal.RightHand)}");
        protected internal override void LateUpdate() => calls.Add("LateUpdate");
        protected internal override void OnAnimatorIK(int layer)
        {
            calls.Add("OnAnimatorIK " + layer);
            var a = GetComponent<Animator>()!;
            a.SetIKPosition(AvatarIKGoal.RightHand, goal);
            a.SetIKPositionWeight(AvatarIKGoal.RightHand, 0.75f);
        }
    }

    /// <summary>
    /// The world is made before the object because the object is created without naming one, yet
    /// has to be updated by this world's steps. The caller receives the world and must dispose it.
    /// </summary>
    private static (World, Animator) Fixture()
    {
        var w = new World();
        var go = new GameObject("npc");
        var a = go.AddComponent<Animator>();
        a.runtimeAnimatorController = Controller();
        return (w, a);
    }

    [Fact]
    public void ParametersStartAtTheirDefaultsAndKeepWhatIsSet()
    {
        var (w, a) = Fixture(); using var _ = w;
        Assert.False(a.GetBool("Moving"));
        Assert.Equal(0.5f, a.GetFloat("IdleBlend"));
        // Count is not declared by the controller, so setting it creates the parameter. Reading an
        // undeclared name such as Unknown gives zero and does not fail.
        a.SetBool("Moving", true); a.SetFloat("IdleBlend", 1f); a.SetInteger("Count", 3);
        Assert.True(a.GetBool("Moving"));
        Assert.Equal(1f, a.GetFloat("IdleBlend"));
        Assert.Equal(3, a.GetInteger("Count"));
        Assert.Equal(0f, a.GetFloat("Unknown"));
    }

    [Fact]
    public void ParametersAreFoundByTheirTextWhicheverStringCarriesItAndBeyondTheRecentNames()
    {
        var (w, a) = Fixture(); using var _ = w;
        string Copy(string s) => new string(s.AsSpan()); // equal text, another string object
        Assert.Equal(0f, a.GetFloat("Late"));              // a miss is not remembered ...
        a.SetFloat(Copy("Late"), 2f);                      // ... so the parameter made later is read
        Assert.Equal(2f, a.GetFloat("Late"));
        Assert.Equal(2f, a.GetFloat(Copy("Late")));
        for (int i = 0; i < 20; i++) a.SetFloat("P" + i, i); // more names than are kept for quick look-up
        // In the second round each name is read again after nineteen others, so values must
        // survive their names dropping out of the quick look-up.
        for (int round = 0; round < 2; round++)
            for (int i = 0; i < 20; i++) Assert.Equal(i, a.GetFloat(Copy("P" + i)));
        a.SetBool(Copy("Moving"), true);
        Assert.True(a.GetBool("Moving"));
        w.Step(0.1f);
        Assert.Equal("Walk", a.GetCurrentStateName()); // the transition reads the same parameter
        a.SetTrigger(Copy("Thank"));
        w.Step(0.1f);
        Assert.Equal("Thank", a.GetCurrentStateName());
        Assert.False(a.GetTrigger("Thank"));               // consumed through the condition's own string
    }

    [Fact]
    public void AClonedAnimatorKeepsItsOwnParameterValues()
    {
        var (w, a) = Fixture(); using var _ = w;
        a.SetFloat("HandWeight", 0.25f);
        Assert.Equal(0.25f, a.GetFloat("HandWeight"));
        // The original has already set and read this parameter, so its storage is in use when it
        // is cloned. If the clone shared that storage, the write of 0.75 would show up in the
        // original.
        var copy = Object.Instantiate(a.gameObject).GetComponent<Animator>()!;
        copy.SetFloat("HandWeight", 0.75f);
        Assert.Equal(0.25f, a.GetFloat("HandWeight"));
        Assert.Equal(0.75f, copy.GetFloat("HandWeight"));
    }

    [Fact]
    public void AnimatorsOfOneControllerTakeItsDeclarationsAsTheyAreWhenFirstUsed()
    {
        var (w, a) = Fixture(); using var _ = w;
        var c = a.runtimeAnimatorController!;
        var b = new GameObject("b").AddComponent<Animator>();
        b.runtimeAnimatorController = c;
        a.SetFloat("HandWeight", 0.25f);
        a.SetFloat("MadeByA", 4f);
        // This is the first use of b, and it takes the declarations as they stand now. It sees
        // neither the value nor the extra parameter that a made for itself.
        Assert.Equal(0f, b.GetFloat("HandWeight"));
        Assert.False(b.HasParameter("MadeByA"));

        // declarations changed later: a keeps what it took, a first use afterwards takes the new ones
        c.parameters.RemoveRange(2, 2); // as many as before, other names
        // The removal took out HandWeight and IdleBlend, at indexes 2 and 3. Adding two brings the
        // count back to four, so a change check based on the count alone would miss it.
        c.AddParameter("Late", AnimatorControllerParameterType.Float, 7f);
        c.AddParameter("IdleBlend", AnimatorControllerParameterType.Int, 2f);
        var d = new GameObject("d").AddComponent<Animator>();
        d.runtimeAnimatorController = c;
        Assert.Equal(0.25f, a.GetFloat("HandWeight"));
        Assert.Equal(0.5f, a.GetFloat("IdleBlend"));
        Assert.False(a.HasParameter("Late"));
        // b was first used before the edit, so Late is unknown to it and reads 0, while d, first
        // used afterwards, gets the default of 7.
        Assert.Equal(0f, b.GetFloat("Late"));
        Assert.False(d.HasParameter("HandWeight"));
        Assert.Equal(7f, d.GetFloat("Late"));
        Assert.Equal(2, d.GetInteger("IdleBlend"));
        Assert.True(d.HasParameter("Moving"));
        Assert.Equal(4f, a.GetFloat("MadeByA"));
    }

    [Fact]
    public void DampedFloatsApproachTheTargetWithoutOvershooting()
    {
        var (w, a) = Fixture(); using var _ = w;
        float prev = 0f;
        for (int i = 0; i < 6; i++)
        {
            // The arguments are the target, the damping time and the time step. Each call must
            // move closer to 1 without reaching it, so six calls give strictly rising values.
            a.SetFloat("HandWeight", 1f, 0.1f, 1f / 60);
            float v = a.GetFloat("HandWeight");
            Assert.True(v > prev && v < 1f, $"step {i}: {v}");
            prev = v;
        }
        // Another 120 calls cover 2 s, twenty times the damping time. The comparison uses two
        // decimals because a damped value may come near its target without equalling it.
        for (int i = 0; i < 120; i++) a.SetFloat("HandWeight", 1f, 0.1f, 1f / 60);
        Assert.Equal(1f, a.GetFloat("HandWeight"), 2);
    }

    [Fact]
    public void TheDefaultStateIsTheFirstAndABoolDrivesTransitions()
    {
        var (w, a) = Fixture(); using var _ = w;
        Assert.True(a.IsInState("Idle"));
        a.SetBool("Moving", true);
        w.Step(1f / 60);
        Assert.Equal("Walk", a.GetCurrentStateName());
        a.SetBool("Moving", false);
        w.Step(1f / 60);
        // a 0.2 s cross-fade: still walking, heading for idle
        Assert.True(a.IsInState("Walk") && a.IsInTransition() && a.GetNextStateName() == "Idle");
        // 0.25 s is longer than the 0.2 s fade, so the transition has ended and Idle is the
        // current state.
        w.RunFor(0.25f);
        Assert.True(a.IsInState("Idle") && !a.IsInTransition());
    }

    [Fact]
    public void ATriggerFiresOneTransitionAndIsConsumed()
    {
        var (w, a) = Fixture(); using var _ = w;
        a.SetTrigger("Thank");
        Assert.True(a.GetTrigger("Thank"));
        w.Step(1f / 60);
        Assert.True(a.IsInState("Thank"));
        Assert.False(a.GetTrigger("Thank"));
        // with the exit time the non-looping state returns to idle once played through
        w.RunFor(0.6f);
        // 0.6 s covers the 0.5 s state plus some frames. Had the trigger not been consumed, it
        // could have started Thank again.
        Assert.True(a.IsInState("Idle"));
    }

    [Fact]
    public void AResetTriggerDoesNotFire()
    {
        var (w, a) = Fixture(); using var _ = w;
        a.SetTrigger("Thank");
        // The reset comes before any step, so no transition has had a chance to see the trigger.
        a.ResetTrigger("Thank");
        w.RunFor(0.2f);
        Assert.True(a.IsInState("Idle"));
    }

    [Fact]
    public void PlayAndCrossFadeSwitchStatesAndSpeedScalesTime()
    {
        var (w, a) = Fixture(); using var _ = w;
        // The third argument is a normalized start time: 0.5 starts halfway through Walk.
        a.Play("Walk", 0, 0.5f);
        Assert.True(a.IsInState("Walk"));
        Assert.Equal(0.5f, a.GetCurrentAnimatorStateInfo(0).normalizedTime, 4);
        a.speed = 2f;
        // 0.25 s at speed 2 advances 0.5 s, half of Walk's length, so the normalized time goes
        // from 0.5 to 1.0. It is not wrapped back to 0 although Walk loops.
        w.Step(0.25f);
        Assert.Equal(1.0f, a.GetCurrentAnimatorStateInfo(0).normalizedTime, 3);
        a.CrossFade("Idle", 0.5f); // half of Walk's 1 s
        Assert.True(a.IsInTransition());
        w.Step(0.1f); // 0.2 s at speed 2
        // The fade lasts 0.5 s and 0.2 s of it has passed, so the weight is 0.2 / 0.5 = 0.4. Speed
        // therefore scales the fade as well as the state.
        Assert.Equal(0.4f, a.transitionWeight, 3);
        // An unknown state name leaves the current state in place and logs a message containing
        // the name; no exception is expected.
        a.Play("Nowhere");
        Assert.True(a.IsInState("Walk"));
        Assert.Contains(w.Log.Entries, e => e.Message.Contains("Nowhere"));
    }

    [Fact]
    public void ADisabledAnimatorStandsStill()
    {
        var (w, a) = Fixture(); using var _ = w;
        // The parameter is set before the animator is disabled. It is kept but not acted on, so
        // the first step after enabling takes the transition.
        a.SetBool("Moving", true);
        a.enabled = false;
        w.RunFor(0.1f);
        Assert.True(a.IsInState("Idle"));
        a.enabled = true;
        w.Step(1f / 60);
        Assert.True(a.IsInState("Walk"));
    }

    [Fact]
    public void EachFramePosesThenCallsIKThenAppliesTheGoalsAfterLateUpdate()
    {
        var (w, a) = Fixture(); using var _ = w;
        var r = a.gameObject.AddComponent<Recorder>();
        w.Step(1f / 60);
        // LateUpdate comes first, so changes made there precede posing. The goal is set between
        // Pose and ApplyIK, and the last entry shows that it takes effect in the same frame.
        Assert.Equal(new[] { "LateUpdate", "Pose Idle", "OnAnimatorIK 0", "ApplyIK <1, 2, 3> 0.75" }, r.calls);
    }

    [Fact]
    public void DisabledBehavioursGetNoIKCall()
    {
        var (w, a) = Fixture(); using var _ = w;
        var r = a.gameObject.AddComponent<Recorder>();
        // Only the recorder is disabled; the animator keeps running, so the missing IK call
        // depends on the receiver's own enabled state.
        r.enabled = false;
        w.Step(1f / 60);
        Assert.DoesNotContain("OnAnimatorIK 0", r.calls);
    }
}
