namespace Creamery.Game;

/// <summary>
/// The game's particle effects, authored in code: the unlock poof, the sparkle of a purchase, the puff of a bundle
/// landing on the counter, bursts of stars and confetti for the designer's result, and the rig that plays the
/// one-off effects of the shop (<see cref="ShopEffects"/>).
/// </summary>
public static class EffectsContent
{
    public static readonly Color[] Confetti =
    {
        ShopPalette.Pink, ShopPalette.Mint, ShopPalette.Sky, ShopPalette.Butter, ShopPalette.Lavender, ShopPalette.Peach,
    };

    private static ParticleSystem System(string name, Transform parent, Vector3 localPosition)
    {
        var ps = SceneBuild.Node(name, parent, localPosition).AddComponent<ParticleSystem>();
        ps.simulationSpace = ParticleSimulationSpace.World;
        return ps;
    }

    /// <summary>A system on an element of a screen canvas: positions and sizes in canvas units, drawn over the interface.</summary>
    private static ParticleSystem UiSystem(string name, Transform parent, Vector2 anchor, Vector2 at)
    {
        var rt = UiBuild.Rect(name, parent, anchor, at, Vector2.Zero);
        var ps = rt.gameObject.AddComponent<ParticleSystem>();
        ps.simulationSpace = ParticleSimulationSpace.Local;
        return ps;
    }

    /// <summary>
    /// The burst shown when a place is bought: a cloud of cream puffs swelling and fading, pastel confetti thrown up
    /// and falling, and a few sparks. Hidden until shown; it then plays once and leaves nothing behind.
    /// </summary>
    public static GameObject UnlockPoof(Transform parent, Vector3 localPosition, float size = 1f)
    {
        var root = new GameObject("PoofFX");
        root.transform.SetParent(parent, false);
        root.transform.localPosition = localPosition;
        root.SetActive(false);

        var cloud = System("Cloud", root.transform, Vector3.Zero);
        cloud.duration = 0.2f;
        cloud.maxParticles = 28;
        cloud.bursts = new[] { new ParticleBurst(0f, 22) };
        cloud.shape = ParticleEmitShape.Hemisphere;
        cloud.radius = 0.45f * size;
        cloud.startSpeed = new ParticleRange(1.6f * size, 3.4f * size);
        cloud.drag = 3f;
        cloud.gravity = -0.8f;
        cloud.startLifetime = new ParticleRange(0.65f, 1.0f);
        cloud.startSize = new ParticleRange(0.6f * size, 1.05f * size);
        cloud.startRotation = new ParticleRange(0f, 360f);
        cloud.sizeOverLifetime = new ParticleCurve(0.4f, 1.1f, 1.35f, 0.3f);
        cloud.startColor = new ParticleColorRange(new Color(1f, 0.84f, 0.89f), new Color(1f, 0.95f, 0.80f));
        cloud.colorOverLifetime = ParticleGradient.FadeOut(0.08f, 1f);

        var confetti = System("Confetti", root.transform, new Vector3(0f, 0.2f, 0f));
        confetti.duration = 0.2f;
        confetti.maxParticles = 48;
        confetti.bursts = new[] { new ParticleBurst(0f, 40) };
        confetti.shape = ParticleEmitShape.Cone;
        confetti.radius = 0.35f * size;
        confetti.angle = 40f;
        confetti.startSpeed = new ParticleRange(4f * size, 6.5f * size);
        confetti.gravity = 9f;
        confetti.drag = 1.2f;
        confetti.startLifetime = new ParticleRange(1.0f, 1.5f);
        confetti.startSize = new ParticleRange(0.16f * size, 0.26f * size);
        confetti.startRotation = new ParticleRange(0f, 360f);
        confetti.angularVelocity = new ParticleRange(-540f, 540f);
        confetti.startColorChoices = Confetti;
        confetti.colorOverLifetime = new ParticleGradient(Color.white, Color.white, new Color(1, 1, 1, 0), 0.8f);
        confetti.sprite = ParticleSprite.Square;

        var sparks = System("Sparks", root.transform, new Vector3(0f, 0.4f, 0f));
        sparks.duration = 0.3f;
        sparks.maxParticles = 12;
        sparks.bursts = new[] { new ParticleBurst(0.05f, 10) };
        sparks.shape = ParticleEmitShape.Sphere;
        sparks.radius = 0.8f * size;
        sparks.startSpeed = new ParticleRange(0.3f, 1.2f);
        sparks.startLifetime = new ParticleRange(0.35f, 0.7f);
        sparks.startSize = new ParticleRange(0.45f * size, 0.8f * size);
        sparks.sizeOverLifetime = new ParticleCurve(0f, 1f, 0f, 0.3f);
        sparks.startColor = new Color(1f, 0.9f, 0.6f, 1f);
        sparks.blendMode = ParticleBlendMode.Additive;
        sparks.sprite = ParticleSprite.Spark;
        return root;
    }

    /// <summary>A burst of little stars and sparks in a screen canvas at a result star: shown, it plays once.</summary>
    public static GameObject StarBurst(Transform parent, float canvasUnits)
    {
        var root = UiBuild.Rect("StarBurst", parent, UiBuild.Centre, Vector2.Zero, Vector2.Zero).gameObject;
        root.SetActive(false);
        var stars = UiSystem("Stars", root.transform, UiBuild.Centre, Vector2.Zero);
        stars.duration = 0.2f;
        stars.maxParticles = 16;
        stars.bursts = new[] { new ParticleBurst(0f, 12) };
        stars.shape = ParticleEmitShape.Point;
        stars.startSpeed = new ParticleRange(canvasUnits * 2.5f, canvasUnits * 5f);
        stars.drag = 3f;
        stars.gravity = canvasUnits * 3f;
        stars.startLifetime = new ParticleRange(0.5f, 0.8f);
        stars.startSize = new ParticleRange(canvasUnits * 0.25f, canvasUnits * 0.45f);
        stars.startRotation = new ParticleRange(0f, 360f);
        stars.angularVelocity = new ParticleRange(-200f, 200f);
        stars.sizeOverLifetime = new ParticleCurve(0.6f, 1f, 0.2f, 0.3f);
        stars.startColor = new ParticleColorRange(new Color(1f, 0.85f, 0.3f), new Color(1f, 0.97f, 0.7f));
        stars.colorOverLifetime = new ParticleGradient(Color.white, Color.white, new Color(1, 1, 1, 0), 0.6f);
        stars.sprite = ParticleSprite.Star;
        var glow = UiSystem("Glow", root.transform, UiBuild.Centre, Vector2.Zero);
        glow.duration = 0.1f;
        glow.maxParticles = 2;
        glow.bursts = new[] { new ParticleBurst(0f, 1) };
        glow.startSpeed = 0f;
        glow.startLifetime = 0.45f;
        glow.startSize = canvasUnits * 2.2f;
        glow.sizeOverLifetime = new ParticleCurve(0.3f, 1f, 1.2f, 0.4f);
        glow.startColor = new Color(1f, 0.9f, 0.5f, 0.8f);
        glow.colorOverLifetime = ParticleGradient.FadeOut(0.2f, 1f);
        glow.blendMode = ParticleBlendMode.Additive;
        return root;
    }

    /// <summary>
    /// Confetti over the whole screen from its top edge, in a screen canvas; it emits while its emission is on
    /// (the level-complete badge switches it for half a second).
    /// </summary>
    public static ParticleSystem ConfettiRain(Transform parent, string name, Vector2 anchor, Vector2 at, float width)
    {
        var ps = UiSystem(name, parent, anchor, at);
        ps.looping = true;
        ps.duration = 1f;
        ps.emissionEnabled = false;
        ps.rateOverTime = 160f;
        ps.maxParticles = 400;
        ps.shape = ParticleEmitShape.Box;
        ps.boxSize = new Vector3(width, 10f, 1f);
        ps.startSpeed = new ParticleRange(-350f, -150f); // along up: downward
        ps.gravity = 500f;
        ps.drag = 0.8f;
        ps.startLifetime = new ParticleRange(1.8f, 2.6f);
        ps.startSize = new ParticleRange(18f, 32f);
        return AsConfetti(ps, 400f);
    }

    /// <summary>The confetti look: square pieces of the confetti colours, spun up to <paramref name="spin"/> degrees a second, fading at the end.</summary>
    private static ParticleSystem AsConfetti(ParticleSystem ps, float spin)
    {
        ps.startRotation = new ParticleRange(0f, 360f);
        ps.angularVelocity = new ParticleRange(-spin, spin);
        ps.startColorChoices = Confetti;
        ps.colorOverLifetime = new ParticleGradient(Color.white, Color.white, new Color(1, 1, 1, 0), 0.85f);
        ps.sprite = ParticleSprite.Square;
        return ps;
    }

    /// <summary>A cannon of confetti from a point of a screen canvas, for the three-star result (one burst when played).</summary>
    public static ParticleSystem ConfettiCannon(Transform parent, string name, Vector2 anchor, Vector2 at, float tiltDegrees)
    {
        var ps = UiSystem(name, parent, anchor, at);
        ps.transform.localRotation = Quaternion.Euler(0f, 0f, tiltDegrees);
        ps.playOnEnable = false;
        ps.duration = 0.3f;
        ps.maxParticles = 90;
        ps.bursts = new[] { new ParticleBurst(0f, 45), new ParticleBurst(0.12f, 35) };
        ps.shape = ParticleEmitShape.Cone;
        ps.radius = 20f;
        ps.angle = 22f;
        ps.startSpeed = new ParticleRange(1300f, 2100f);
        ps.gravity = 1800f;
        ps.drag = 1.6f;
        ps.startLifetime = new ParticleRange(1.6f, 2.4f);
        ps.startSize = new ParticleRange(20f, 34f);
        return AsConfetti(ps, 500f);
    }

    /// <summary>
    /// The cover between the shop and the designer: a pink disc with a lighter rim, sprinkles and a cone in its
    /// middle, as large as the screen's diagonal, so that growing the (clear, touch-blocking) root from nothing
    /// opens it like an iris from the centre and shrinking it closes it again.
    /// </summary>
    public static Image DesignerTransition(Transform covers)
    {
        var root = UiBuild.Fill("IceCreamTransitionPanel", covers);
        var cover = UiBuild.Image(root, new Color(1f, 1f, 1f, 0f));
        cover.raycastTarget = true;
        var disc = UiBuild.Rect("Disc", root.transform, UiBuild.Centre, Vector2.Zero, new Vector2(2900f, 2900f));
        UiBuild.Image(disc, ShopPalette.Pink, sprite: UiSprites.Disc(256)).raycastTarget = false;
        var rim = UiBuild.Image(UiBuild.Fill("Rim", disc.transform), new Color(1f, 0.80f, 0.86f), sprite: UiSprites.Ring(256, 0.06f));
        rim.raycastTarget = false;
        // sprinkles scattered over the disc; a fixed layout (not the game's random sequence)
        var layout = new System.Random(7);
        for (int i = 0; i < 70; i++)
        {
            double a = layout.NextDouble() * Math.PI * 2, r = 260 + Math.Sqrt(layout.NextDouble()) * 1050;
            var at = new Vector2((float)(Math.Cos(a) * r), (float)(Math.Sin(a) * r));
            var s = UiBuild.Rect("Sprinkle" + i, disc.transform, UiBuild.Centre, at, new Vector2(64f, 18f));
            s.transform.localRotation = Quaternion.Euler(0f, 0f, (float)(layout.NextDouble() * 180.0));
            UiBuild.Image(s, Confetti[i % Confetti.Length], 9f).raycastTarget = false;
        }
        // the cone: a waffle diamond under a scoop with a cherry
        var cone = UiBuild.Rect("Cone", disc.transform, UiBuild.Centre, new Vector2(0f, -70f), new Vector2(170f, 170f));
        cone.transform.localRotation = Quaternion.Euler(0f, 0f, 45f);
        UiBuild.Image(cone, ShopPalette.Waffle, 18f).raycastTarget = false;
        var scoop = UiBuild.Rect("Scoop", disc.transform, UiBuild.Centre, new Vector2(0f, 55f), new Vector2(230f, 210f));
        UiBuild.Image(scoop, ShopPalette.Vanilla, sprite: UiSprites.Disc(128)).raycastTarget = false;
        var cherry = UiBuild.Rect("Cherry", disc.transform, UiBuild.Centre, new Vector2(0f, 175f), new Vector2(70f, 70f));
        UiBuild.Image(cherry, new Color(0.93f, 0.30f, 0.40f), sprite: UiSprites.Disc(64)).raycastTarget = false;
        root.gameObject.SetActive(false);
        return cover;
    }

    /// <summary>The shop's one-off effects, under <paramref name="root"/>: the sparkle of a purchase and the counter's puff; "+N" labels under the HUD.</summary>
    public static ShopEffects BuildShopEffects(Transform root, Transform hud, Transform cashPanel)
    {
        var go = new GameObject("ShopEffects");
        go.transform.SetParent(root, false);
        var fx = go.AddComponent<ShopEffects>();

        var sparkle = System("PurchaseSparkle", go.transform, Vector3.Zero);
        sparkle.playOnEnable = false;
        sparkle.maxParticles = 120;
        sparkle.shape = ParticleEmitShape.Hemisphere;
        sparkle.radius = 0.9f;
        sparkle.startSpeed = new ParticleRange(0.8f, 2.4f);
        sparkle.gravity = -0.6f;
        sparkle.drag = 1.5f;
        sparkle.startLifetime = new ParticleRange(0.5f, 0.95f);
        sparkle.startSize = new ParticleRange(0.32f, 0.55f);
        sparkle.startRotation = new ParticleRange(0f, 360f);
        sparkle.angularVelocity = new ParticleRange(-180f, 180f);
        sparkle.sizeOverLifetime = new ParticleCurve(0.2f, 1f, 0f, 0.25f);
        sparkle.startColor = new ParticleColorRange(new Color(1f, 0.85f, 0.35f), new Color(1f, 1f, 0.85f));
        sparkle.sprite = ParticleSprite.Star;
        fx.sparkle = sparkle;

        var glints = System("PurchaseGlints", go.transform, Vector3.Zero);
        glints.playOnEnable = false;
        glints.maxParticles = 60;
        glints.shape = ParticleEmitShape.Sphere;
        glints.radius = 1f;
        glints.startSpeed = new ParticleRange(0.2f, 0.8f);
        glints.startLifetime = new ParticleRange(0.3f, 0.6f);
        glints.startSize = new ParticleRange(0.3f, 0.55f);
        glints.sizeOverLifetime = new ParticleCurve(0f, 1f, 0f, 0.35f);
        glints.startColor = new Color(1f, 0.95f, 0.75f);
        glints.blendMode = ParticleBlendMode.Additive;
        glints.sprite = ParticleSprite.Spark;
        fx.glints = glints;

        var puff = System("CounterPuff", go.transform, Vector3.Zero);
        puff.playOnEnable = false;
        puff.maxParticles = 120;
        puff.shape = ParticleEmitShape.Hemisphere;
        puff.radius = 0.12f;
        puff.startSpeed = new ParticleRange(0.6f, 1.4f);
        puff.drag = 4f;
        puff.gravity = -0.3f;
        puff.startLifetime = new ParticleRange(0.3f, 0.5f);
        puff.startSize = new ParticleRange(0.22f, 0.34f);
        puff.sizeOverLifetime = new ParticleCurve(0.5f, 1.2f, 1.5f, 0.3f);
        puff.startColor = new ParticleColorRange(new Color(0.85f, 1f, 0.85f, 0.85f), new Color(1f, 1f, 0.95f, 0.85f));
        puff.colorOverLifetime = ParticleGradient.FadeOut(0.1f, 1f);
        fx.counterPuff = puff;

        // "+N" labels rise from under the money counter and fade
        var labels = new Text[4];
        for (int i = 0; i < labels.Length; i++)
        {
            var rt = UiBuild.Rect("MoneyPopup" + i, hud, new(0, 1), new(0, 1), new(0, 0.5f), new(140, -230), new(360, 90));
            var label = UiBuild.Label(rt, "", 72, new Color(1f, 0.93f, 0.55f), TextAnchor.MiddleLeft, bold: true);
            label.outlineWidth = 3;
            label.outlineColor = new Color(0.45f, 0.18f, 0.28f);
            label.raycastTarget = false;
            rt.gameObject.SetActive(false);
            labels[i] = label;
        }
        fx.moneyLabels = labels;
        fx.cashPanel = cashPanel;
        return fx;
    }
}
