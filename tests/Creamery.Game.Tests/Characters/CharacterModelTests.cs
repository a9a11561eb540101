/*
 * Checks characters built by CharacterContent inside a stepped test world: arm reach, walk and
 * mood poses, blinking, skins, and what a clone shares with its template. A test builds a model,
 * sets flags, bools or triggers on its IK controller or animator, lets the world run, then reads
 * bone transforms or animator values. Nothing moves until the world is stepped, so each pose check
 * follows a Step or RunFor. The clone and skin tests need no frames and look at object identity
 * and parentage instead.
 */
using Creamery.Game;

namespace Creamery.Game.Tests.Characters;

public class CharacterModelTests
{
    /// <summary>
    /// The enum value is used directly as an index into the poser's bone array, so the order of
    /// CharacterBone and of that array must stay the same.
    /// </summary>
    private static Transform Bone(PlayerModelData m, CharacterBone b) => m.model.GetComponent<CharacterPoser>()!.bones[(int)b];

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    public void HandsReachTheTrayGripsOnceTheHandWeightHasRisen(int index)
    {
        using var tw = new TestWorld();
        var root = new GameObject("Character");
        var m = CharacterContent.BuildModel(index, root.transform, CharacterSkin.Player());
        tw.Step();
        m.tray_1.SetActive(true);
        m.tray_2!.SetActive(true);
        m.ikController.ikActive = true;
        m.ikController.rightHandIK = true;
        m.ikController.leftHandIK = true;

        var right = Bone(m, CharacterBone.HandR);
        // The gap is taken after one frame, before the hand weight has risen. Requiring it to
        // exceed 0.2 below proves that the later 0.03 was reached by the IK and was not the rest
        // pose.
        float startGap = Vector3.Distance(right.position, m.ikController.holdPos_Right.position);
        tw.RunFor(3f);
        Assert.True(m.animator.GetFloat(CharacterIK.HandWeight) > 0.95f);
        Assert.True(startGap > 0.2f);
        Assert.InRange(Vector3.Distance(right.position, m.ikController.holdPos_Right.position), 0f, 0.03f);
        Assert.InRange(Vector3.Distance(Bone(m, CharacterBone.HandL).position, m.ikController.holdPos_Left.position), 0f, 0.03f);

        // a hand let go swings free again; the weight stays up
        m.ikController.leftHandIK = false;
        // Two frames are enough because the released hand drops its target at once. The weight is
        // shared by both arms and must stay above 0.95 for the right hand, which still holds on.
        tw.Step(2);
        Assert.True(Vector3.Distance(Bone(m, CharacterBone.HandL).position, m.ikController.holdPos_Left.position) > 0.2f);
        Assert.True(m.animator.GetFloat(CharacterIK.HandWeight) > 0.95f);
    }

    [Fact]
    public void TheHandWeightSettlesOnExactlyOneAndStaysThere()
    {
        // the damping alone stops a float step short of 1 for ever, which keeps every carrying arm interpolating
        using var tw = new TestWorld();
        var m = CharacterContent.BuildModel(0, new GameObject("Character").transform, CharacterSkin.Customer(1));
        tw.Step();
        m.tray_1.SetActive(true);
        m.ikController.ikActive = true;
        m.ikController.rightHandIK = true;
        float last = 0f;
        // Twelve seconds of frames, checked one by one. Each weight must lie between the previous
        // one and 1, so a dip or an overshoot fails on the frame where it happens.
        for (int i = 0; i < 60 * 12; i++)
        {
            tw.Step();
            float w = m.animator.GetFloat(CharacterIK.HandWeight);
            Assert.InRange(w, last, 1f);
            last = w;
        }
        // The comparison is exact on purpose: 0.9999999 would pass a tolerance and still leave the
        // arm interpolating.
        Assert.Equal(1f, last);
        tw.RunFor(2f);
        Assert.Equal(1f, m.animator.GetFloat(CharacterIK.HandWeight));
    }

    [Fact]
    public void WalkingSwingsTheLegsInTurnAndStandingStillBreathes()
    {
        using var tw = new TestWorld();
        var m = CharacterContent.BuildModel(0, new GameObject("Character").transform, CharacterSkin.Customer(2));
        var thighL = Bone(m, CharacterBone.ThighL);
        var thighR = Bone(m, CharacterBone.ThighR);
        var chest = Bone(m, CharacterBone.Chest);
        tw.RunFor(0.5f);
        // Half a second without Moving must leave the thigh within one degree of its identity
        // rotation, so any later swing comes from the walk.
        Assert.True(QuaternionMath.Angle(thighL.localRotation, Quaternion.Identity) < 1f);
        var breathA = chest.localRotation;
        tw.RunFor(0.6f);
        // The two chest samples lie 0.6 s apart. A frozen idle pose would give an angle of 0
        // between them.
        Assert.True(QuaternionMath.Angle(breathA, chest.localRotation) > 0.2f);

        m.animator.SetBool("Moving", true);
        tw.RunFor(0.5f);
        Assert.Equal(CharacterPoser.WalkState, m.animator.GetCurrentStateName());
        float maxL = 0f, sameSide = 0f;
        for (int i = 0; i < 40; i++)
        {
            tw.Step();
            // Turning the straight-down vector by the thigh's rotation gives the direction of the
            // leg, and its Z tells how far the leg points forward or back. For a pure pitch this
            // is the sine of the angle, so the 0.3 asked for below is about 17 degrees.
            var l = thighL.localRotation.Rotate(-Vector3.UnitY).Z;
            var r = thighR.localRotation.Rotate(-Vector3.UnitY).Z;
            maxL = MathF.Max(maxL, MathF.Abs(l));
            // The product is positive only while both legs are on the same side. With l = 0.4 and
            // r = -0.4 it is -0.16 and the maximum stays at 0; the small allowance below covers
            // the moment when both pass the middle.
            sameSide = MathF.Max(sameSide, l * r);
        }
        Assert.True(maxL > 0.3f, $"leg swing {maxL}");
        Assert.True(sameSide <= 0.001f, "the legs swing in turn");
    }

    [Fact]
    public void TheWalkCycleKeepsPaceWithTheGround()
    {
        // Counts how often the left thigh passes the vertical in 120 frames at a given ground
        // speed. Each call has a world of its own, so the second measurement starts from the same
        // state as the first.
        int Steps(float speed)
        {
            using var tw = new TestWorld();
            var root = new GameObject("Character");
            var m = CharacterContent.BuildModel(0, root.transform, CharacterSkin.Customer(8));
            m.animator.SetBool("Moving", true);
            tw.RunFor(0.5f);
            var thigh = Bone(m, CharacterBone.ThighL);
            int crossings = 0;
            float last = 0f;
            for (int i = 0; i < 120; i++)
            {
                // The root is moved by hand before the step, so the poser can learn the speed only
                // from the change of position.
                root.transform.position += new Vector3(0f, 0f, speed * TestWorld.FrameTime);
                tw.Step();
                float z = thigh.localRotation.Rotate(-Vector3.UnitY).Z;
                // The first frame has no predecessor: last is still 0, whose sign differs from
                // that of any swung leg, and would count as a crossing.
                if (i > 0 && MathF.Sign(z) != MathF.Sign(last)) crossings++;
                last = z;
            }
            return crossings;
        }
        // The 120 frames are two seconds, so 1.6 × 2 × 2 gives about 6 crossings on the spot and 4
        // × 2 × 2 gives 16 when running. The ranges leave room for the phase at which counting
        // starts.
        int onTheSpot = Steps(0f), running = Steps(5f);
        Assert.InRange(onTheSpot, 5, 8);   // its own pace: 1.6 cycles a second, two crossings each
        Assert.InRange(running, 14, 18);   // 5 m/s over 1.25 m strides: 4 cycles a second
    }

    [Fact]
    public void EyesBlinkNowAndThenAndNarrowWhenCrying()
    {
        using var tw = new TestWorld();
        var m = CharacterContent.BuildModel(0, new GameObject("Character").transform, CharacterSkin.Customer(9));
        var poser = m.model.GetComponent<CharacterPoser>()!;
        var eye = poser.eyes[0];
        float rest = eye.localScale.Y;
        // One blink interval plus 0.3 s, at 60 frames a second: long enough for the first blink to
        // finish, too short for a second.
        int closedFrames = 0, frames = (int)((poser.blinkInterval + 0.3f) * 60f);
        for (int i = 0; i < frames; i++)
        {
            tw.Step();
            if (eye.localScale.Y < 0.2f * rest) closedFrames++;
        }
        Assert.InRange(closedFrames, 5, 8); // about a tenth of a second, once

        m.animator.SetTrigger("Sad");
        tw.RunFor(1f);
        // Crying must leave the eye between the blink threshold and 0.6 of its rest height, which
        // is narrowed but not shut.
        Assert.InRange(eye.localScale.Y, 0.2f * rest, 0.6f * rest);
    }

    [Theory]
    [InlineData("Thank")]
    [InlineData("Sad")]
    public void MoodTriggersPlayTheirPoseAndReturnToIdle(string trigger)
    {
        using var tw = new TestWorld();
        var m = CharacterContent.BuildModel(0, new GameObject("Character").transform, CharacterSkin.Customer(5));
        var chest = Bone(m, CharacterBone.Chest);
        tw.RunFor(0.3f);
        m.animator.SetTrigger(trigger);
        tw.RunFor(0.6f);
        Assert.Equal(trigger, m.animator.GetCurrentStateName());
        // The chest's up vector tips towards positive Z when leaning forward; 0.2 is about 11
        // degrees.
        Assert.True(chest.localRotation.Rotate(Vector3.UnitY).Z > 0.2f, "leans forward");
        tw.RunFor(4f);
        Assert.Equal(CharacterPoser.IdleState, m.animator.GetCurrentStateName());
    }

    [Fact]
    public void ACloneOfACharacterTemplateCarriesOnItsOwnSlots()
    {
        using var tw = new TestWorld();
        var template = GameObject.CreateTemplate("Customer");
        var c = template.AddComponent<CharacterBase>();
        CharacterContent.BuildModels(c, CharacterSkin.Vip());
        var clone = Object.Instantiate(template).GetComponent<CharacterBase>()!;
        // Loads the second model on the clone, so the slots, stack point and hand targets must
        // come from the clone's own hierarchy and not from references into the template.
        clone.LoadCharacterModel(1);
        Assert.Equal(12, clone.trayPoints.Length);
        foreach (var slot in clone.trayPoints) Assert.True(slot.point.IsChildOf(clone.transform));
        Assert.True(clone.stackPoint.IsChildOf(clone.transform));
        Assert.True(clone.ikController.holdPos_Right.IsChildOf(clone.transform));
        // Slot objects hold mutable state. Were they shared, one customer filling its tray would
        // mark the template's slots as taken too.
        clone.trayPoints[0].isOccupied = true;
        Assert.False(c.stickManData.trayPoints[0].isOccupied);
    }

    [Fact]
    public void SkinsVaryByVariantAndTheVipWearsACrownAndSunglasses()
    {
        var looks = new HashSet<(Color, Color, HairStyle)>();
        for (int i = 0; i < 20; i++)
        {
            var s = CharacterSkin.Customer(i);
            looks.Add((s.shirt, s.hair, s.hairStyle));
            // Asking again for the same variant must give the same shirt, so a skin depends on its
            // number and not on a random draw.
            Assert.Equal(s.shirt, CharacterSkin.Customer(i).shirt);
        }
        Assert.True(looks.Count >= 12);

        using var tw = new TestWorld();
        var vip = CharacterContent.BuildModel(0, new GameObject("Vip").transform, CharacterSkin.Vip());
        Assert.NotNull(vip.model.transform.FindDeep("Crown"));
        Assert.NotNull(vip.model.transform.FindDeep("Lens"));
        var regular = CharacterContent.BuildModel(0, new GameObject("Regular").transform, CharacterSkin.Customer(1));
        Assert.Null(regular.model.transform.FindDeep("Crown"));
    }

    [Fact]
    public void ShirtRenderersOfACloneRecolourOnlyThatClone()
    {
        using var tw = new TestWorld();
        var template = GameObject.CreateTemplate("Customer");
        var c = template.AddComponent<CharacterBase>();
        CharacterContent.BuildModels(c, CharacterSkin.Customer(0));
        var clone = Object.Instantiate(template).GetComponent<CharacterBase>()!;
        var shirts = CharacterContent.ShirtRenderers(clone);
        Assert.True(shirts.Length >= 8);
        var pick = CharacterContent.ShirtMaterials(vip: false)[2];
        foreach (var r in shirts)
        {
            Assert.True(r.transform.IsChildOf(clone.transform));
            r.sharedMaterial = pick;
        }
        // The template's torso is looked up separately, since repainting the clone must not reach
        // the renderers it was copied from.
        var torso = template.transform.FindDeep("Torso")!.GetComponent<MeshRenderer>()!;
        Assert.NotSame(pick, torso.sharedMaterial);
    }

    [Fact]
    public void ACharacterWithoutModelRecordsKeepsItsAuthoredParts()
    {
        using var tw = new TestWorld();
        var c = new GameObject("Plain").AddComponent<CharacterBase>();
        var animator = c.gameObject.AddComponent<Animator>();
        var tray = new GameObject("Tray");
        c.animator = animator;
        c.tray = tray;
        // No models were built for this character, so loading one has nothing to put in place of
        // the animator and tray assigned by hand, and must not clear them.
        c.LoadCharacterModel(0);
        Assert.Same(animator, c.animator);
        Assert.Same(tray, c.tray);
    }
}
