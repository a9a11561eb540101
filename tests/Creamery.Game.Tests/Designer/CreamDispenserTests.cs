/*
 * Checks the pouring machine of the ice cream designer, from the taps the player presses to the
 * strands that are drawn. StartPouring and StopPouring change the active flavours and open
 * strands, generateCream adds falling particles and points, and the machine turns the nozzle along
 * a program of shrinking radii until the design is complete. DispenserFixture connects these parts
 * and tests advance them frame by frame, so expected values follow from speed times frame length.
 * Call init before pouring, and again after a finished design, which otherwise refuses to pour.
 */
using Creamery.Game;

namespace Creamery.Game.Tests.Designer;

public class CreamDispenserTests
{
    [Fact]
    public void FlavourSlotsQueueTheLastTwoTapsAndEachChangeStartsAStrand()
    {
        using var f = new DispenserFixture();
        f.world.Step(0.02f);
        var d = f.dispenser;
        d.init();

        d.StartPouring(0);
        // There are two slots, and a lone flavour fills both. Each new tap pushes out the older
        // one: {0, 0} becomes {0, 1} and then {1, 2}, so flavour 0 no longer pours although it was
        // never released.
        Assert.Equal(new[] { 0, 0 }, d.activeFlavorID);
        Assert.True(d.IsPouring);
        Assert.Single(d.strands);
        d.StartPouring(1);
        Assert.Equal(new[] { 0, 1 }, d.activeFlavorID);
        d.StartPouring(2);
        Assert.Equal(new[] { 1, 2 }, d.activeFlavorID);
        Assert.Equal(3, d.strands.Count);

        d.StopPouring(0); // not pouring: nothing changes
        Assert.Equal(new[] { 1, 2 }, d.activeFlavorID);
        Assert.Equal(3, d.strands.Count);
        d.StopPouring(1);
        Assert.Equal(new[] { 2, 2 }, d.activeFlavorID);
        // Releasing one of two flavours changes the mix and so opens a fourth strand for flavour 2
        // alone. Releasing the last one empties the slots and opens none.
        Assert.Equal(4, d.strands.Count);
        d.StopPouring(2);
        Assert.Empty(d.activeFlavorID);
        Assert.False(d.IsPouring);
        Assert.False(f.machine.isExecuting);

        // strands, their mesh holders, skins and colours grow in step
        Assert.Equal(4, f.controller.creamStrands.Count);
        Assert.Equal(4, f.renderer.creamSkins.Count);
        var infos = f.controller.materialData.materialList;
        // Each entry records the two slots as they were when its strand began, in the order of the
        // strands; this shared index links a strand to its colours and skin.
        Assert.Equal(new[] { (0, 0), (0, 1), (1, 2), (2, 2) }, infos.ConvertAll(m => (m.color1, m.color2)));
        Assert.Equal(DispenserFixture.Creams[1], infos[2].col1);
        Assert.Equal(DispenserFixture.Creams[2], infos[2].col2);
        var strandObject = f.controller.creamStrands[2].gameObject;
        Assert.Equal(8, strandObject.layer);
        Assert.Same(f.dispenser.transform, strandObject.transform.parent);
        Assert.Equal(0.5f, strandObject.GetComponent<CreamSkin>()!.radius);
        Assert.Equal(DispenserFixture.Creams[2], strandObject.GetComponent<MeshRenderer>()!.sharedMaterial!.GetColor("_Color2"));
    }

    [Fact]
    public void OneFlavourEarnsAPointPerEmissionAndTwoFlavoursOneEachEverySecond()
    {
        using var f = new DispenserFixture();
        f.world.Step(0.02f);
        var d = f.dispenser;
        d.init();
        d.StartPouring(1);
        // Calling generateCream directly avoids the timer, so the number of emissions is exact.
        for (int i = 0; i < 3; i++) d.generateCream();
        Assert.Equal(new[] { 0, 3, 0 }, f.controller.xp);
        d.StartPouring(2);
        for (int i = 0; i < 4; i++) d.generateCream();
        // Two flavours take turns at earning: four mixed emissions add 2 to each, which takes
        // flavour 1 from 3 to 5 and flavour 2 from 0 to 2.
        Assert.Equal(new[] { 0, 5, 2 }, f.controller.xp);
        // The second tap opened a new strand, so it holds only the four later particles.
        Assert.Equal(4, d.currentStrand!.Particles.Count);
    }

    [Fact]
    public void EveryEmissionShortensTheNextFallByAShareOfTheThickness()
    {
        using var f = new DispenserFixture();
        f.world.Step(0.02f);
        var d = f.dispenser;
        d.init();
        d.StartPouring(0);
        f.world.Step(0.02f);
        // Set after the frame, because the machine changes the speed while it runs. The length of
        // that last frame, 0.02 seconds, still enters the calculation below.
        d.rotationSpeed = 180f; // half a turn per second
        float before = d.height;
        d.generateCream();
        // The particle takes the height as it was before the reduction; only the following one
        // falls a shorter way.
        Assert.Equal(before, d.currentStrand!.Particles[^1].maxDistance);
        // In one frame the nozzle turns 180 * 0.02 / 360 = 0.01 of a circle, so the height drops
        // by 0.5 * 0.01 = 0.005.
        Assert.Equal(before - 0.5f * (180f * 0.02f / 360f), d.height, 6);
    }

    [Fact]
    public void ParticleLandsExactlyAtItsLevelOnAnOvershootingFrame()
    {
        using var f = new DispenserFixture();
        f.world.Step(0.02f);
        var d = f.dispenser;
        d.init();
        Assert.Equal(new Vector3(0, 40, 10), d.creamTap!.position);
        var particle = Object.Instantiate(d.creamParticlePrefab!, d.creamTap.position, Quaternion.Identity);
        particle.dispenser = d;
        particle.fallInitialSpeed = 100f;
        particle.fallAcceleration = 0f;
        particle.maxDistance = 40f;
        for (int i = 0; i < 5; i++) f.world.Step(0.07f); // 7 units a frame: 35 after five frames
        Assert.True(particle.isFalling);
        Assert.False(d.allowRotation);
        f.world.Step(0.07f); // 42 > 40
        Assert.False(particle.isFalling);
        // The sixth frame would carry the particle to -2, but it is set to the landing level, 40
        // below the tap at height 40. The comparison is exact because an overshoot would leave
        // visible dents in the strand.
        Assert.Equal(0f, particle.transform.position.Y);
        Assert.True(d.allowRotation); // set at the end of the landing frame
        var landed = particle.transform.position;
        f.Step(10, 0.07f);
        Assert.Equal(landed, particle.transform.position);
    }

    [Fact]
    public void NozzleWaitsForTheFirstLandingWhileTheTurnAlreadyCounts()
    {
        using var f = new DispenserFixture();
        f.world.Step(0.02f);
        var d = f.dispenser;
        d.init();
        d.pourInitialSpeed = 10f; // a fall of 40 takes four seconds
        // Eight radii leave the program turns to spare: at 250 degrees a second, the five seconds
        // simulated here make about three and a half.
        f.machine.stackRadii = new List<float> { 10, 9, 9, 9, 9, 9, 9, 9 };
        d.StartPouring(0);
        f.Step(100); // two seconds
        // not turned, only pulled onto the circle of the shrinking radius
        Assert.Equal(0f, d.creamTap!.position.X);
        Assert.InRange(d.creamTap.position.Z, d.armRadius - 0.001f, d.armRadius + 0.05f); // the machine runs after the dispenser
        Assert.True(d.armRadius < 10f);
        // Turns are counted from the start of pouring, even though the nozzle stays at its angle
        // until a particle lands. The radius program therefore advances during the first fall.
        Assert.True(d.dispenserRotations >= 1);
        Assert.False(d.allowRotation);
        f.Step(150);
        Assert.True(d.allowRotation);
        Assert.NotEqual(0f, d.creamTap.position.X, 3);
        Assert.Equal(40f, d.creamTap.position.Y);
        // Once the nozzle has turned, its distance from the axis is spread over X and Z, so the
        // length of both is compared with the radius.
        var flat = new Vector2(d.creamTap.position.X, d.creamTap.position.Z);
        Assert.InRange(flat.Length(), d.armRadius - 0.001f, d.armRadius + 0.05f);
    }

    [Fact]
    public void RadiusProgramMovesTowardsTheNextRadiusAndEndsTheDesign()
    {
        using var f = new DispenserFixture();
        f.world.Step(0.02f);
        var d = f.dispenser;
        d.init();
        d.StartPouring(0);
        f.Step(10); // rotation speed reaches 250 after 0.1 s
        Assert.Equal(250f, d.rotationSpeed);
        Assert.True(d.armRadius < 10f && d.armRadius > 8f);
        // RunUntil also returns when the 10 seconds are over, which is why completion is asserted
        // again afterwards.
        f.world.RunUntil(() => f.machine.iceCreamCompleted, 10f);
        Assert.True(f.machine.iceCreamCompleted);
        Assert.Equal(2, d.dispenserRotations);
        Assert.False(d.IsPouring);
        Assert.InRange(d.armRadius, 5.8f, 6.3f);

        int strands = d.strands.Count;
        // A completed design ignores further taps and opens no strand; init clears that state so
        // that pouring works again.
        d.StartPouring(1);
        Assert.False(d.IsPouring);
        Assert.Equal(strands, d.strands.Count);
        d.init();
        d.StartPouring(1);
        Assert.True(d.IsPouring);
    }

    [Fact]
    public void RendererGivesEverySkinTheWorldPositionsOfItsStrand()
    {
        using var f = new DispenserFixture();
        f.world.Step(0.02f);
        var d = f.dispenser;
        d.init();
        d.StartPouring(0);
        f.Step(20);
        d.StopPouring(0);
        f.Step(40); // every particle has landed
        var skin = f.renderer.creamSkins[0];
        var particles = d.strands[0].Particles;
        // Without a minimum count, the loop below could pass on an empty strand.
        Assert.True(particles.Count > 5);
        Assert.Equal(particles.Count, skin.particles.Count);
        for (int i = 0; i < particles.Count; i++) Assert.Equal(particles[i].transform.position, skin.particles[i]);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void InitColoursTheTapsAndContainersOfTheLevelsFlavours(bool procedural)
    {
        using var f = new DispenserFixture();
        f.controller.proceduralLvl = procedural;
        var d = f.dispenser;
        // The children must exist before init, which looks them up to colour them.
        if (procedural)
        {
            // generated levels colour the first child of each tap and container
            for (int i = 0; i < 3; i++)
                foreach (var parent in new[] { d.taps[i], d.container[i] })
                {
                    var child = new GameObject("Inner");
                    child.transform.SetParent(parent, false);
                    child.AddComponent<MeshRenderer>().sharedMaterial = new Material("Container");
                }
        }
        d.init();
        int[] flavors = procedural ? f.controller.proceduralFlavors : f.controller.levelFlavors;
        for (int i = 0; i < 3; i++)
        {
            // Taps and containers get the cream colour at half strength. The flavour comes from a
            // different list for generated levels, and containers take it through _Tint and
            // _TopColor instead of the main colour.
            var expected = DispenserFixture.Creams[flavors[i]] * 0.5f;
            var tap = procedural ? d.taps[i].GetChild(0) : d.taps[i];
            var box = procedural ? d.container[i].GetChild(0) : d.container[i];
            Assert.Equal(expected, tap.GetComponent<MeshRenderer>()!.sharedMaterial!.color);
            Assert.Equal(expected, box.GetComponent<MeshRenderer>()!.sharedMaterial!.GetColor("_Tint"));
            Assert.Equal(expected, box.GetComponent<MeshRenderer>()!.sharedMaterial!.GetColor("_TopColor"));
        }
        Assert.False(d.IsPouring);
        // The emission timer is already running after init although nothing pours, so
        // generateCream is also called while no flavour is active.
        Assert.True(d.IsInvoking(nameof(CreamDispenser.generateCream)));
    }

    [Fact]
    public void StrandMaterialIsACopyOfTheBaseWithBothCreamColours()
    {
        using var f = new DispenserFixture();
        var baseMaterial = f.dispenser.flavorMats[0];
        baseMaterial.SetFloat("_Gloss", 0.25f);
        // The flavour numbers 0 and 1 deliberately do not match the colours passed, 2 and 0, which
        // shows that the colours come from the arguments.
        var m = f.dispenser.FetchMaterialByFlavorID(0, 1, DispenserFixture.Creams[2], DispenserFixture.Creams[0]);
        Assert.NotSame(baseMaterial, m);
        Assert.Equal("Cream", m.shader);
        Assert.Equal(0.25f, m.GetFloat("_Gloss"));
        Assert.Equal(DispenserFixture.Creams[2], m.GetColor("_Color1"));
        Assert.Equal(DispenserFixture.Creams[0], m.GetColor("_Color2"));
        // The base material is shared by later strands, so the colours must not be written into
        // it.
        Assert.False(baseMaterial.HasColor("_Color1"));
    }

    [Fact]
    public void SpiralMoverTurnsAboutTheAxisClimbsAndClosesIn()
    {
        using var world = new World();
        var center = new GameObject("Center");
        var top = new GameObject("Top");
        top.transform.position = new Vector3(0, 5, 0);
        var node = new GameObject("Moved");
        node.transform.position = new Vector3(2, 0, 0);
        var spiral = new GameObject("Spiral").AddComponent<SpiralMovementComponent>();
        spiral.center = center.transform;
        spiral.axisTop = top.transform;
        spiral.rotationSpeed = 90f;
        spiral.upSpeed = 1f;
        spiral.inSpeed = 1f;
        spiral.moveables = new[] { node.transform };
        // Fifty frames of 0.02 seconds make one second: a turn of 90 degrees, a climb from 0 to 1
        // and a radius closing from 2 to 1.
        for (int i = 0; i < 50; i++) world.Step(0.02f);
        var p = node.transform.position;
        Assert.Equal(1f, p.Y, 3);
        Assert.Equal(1f, new Vector2(p.X, p.Z).Length(), 3);
        // a quarter turn about +Y carries +X to -Z
        Assert.Equal(0f, p.X, 3);
        Assert.Equal(-1f, p.Z, 3);
    }
}
