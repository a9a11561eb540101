/*
 * Assembles the celebration from interface parts and effects and hands them to a
 * DesignerCelebration component, which it returns. Build lays one full-size root over the given
 * panel and hangs the badge, the stamp, the confetti rains and the cannons under it, so hiding the
 * panel hides them too. The badge and the stamp start inactive, and nothing here plays them.
 */
namespace Creamery.Game;

/// <summary>Builds the designer's celebration: the level-complete badge with its confetti, the stamp and the cannons.</summary>
public static class CelebrationContent
{
    /// <summary>Builds the celebration over <paramref name="panel"/> (the result panel, full screen).</summary>
    public static DesignerCelebration Build(Transform panel)
    {
        var root = UiBuild.Fill("Celebration", panel);
        var c = root.gameObject.AddComponent<DesignerCelebration>();

        // the badge animates from scale 0.35 to 0.3: it is authored at about three times its shown size
        var badgeRoot = UiBuild.Rect("LevelComplete", root.transform, new Vector2(0.5f, 1f), new Vector2(0f, -330f), Vector2.Zero);
        // Switched off before EmojiFX is added, so that component wakes only when the badge is
        // first shown, with its type and particles already set.
        badgeRoot.gameObject.SetActive(false);
        // At the final scale of 0.3 the 2600 by 560 badge shows as 780 by 168.
        var badge = UiBuild.Rect("Badge", badgeRoot.transform, UiBuild.Centre, Vector2.Zero, new Vector2(2600f, 560f));
        badge.transform.localScale = Vector3.Zero;
        UiBuild.Shadow(UiBuild.Image(badge, ShopPalette.Pink, 280f), new Vector2(0f, -30f), ShopPalette.Shade);
        var label = UiBuild.Label(UiBuild.Fill("Label", badge.transform), "LEVEL COMPLETE!", 250f, Color.white, bold: true);
        label.outlineWidth = 12;
        label.outlineColor = new Color(0.62f, 0.22f, 0.38f);
        var fx = badgeRoot.gameObject.AddComponent<EmojiFX>();
        fx.type = EmojiFX.fxType.levelCompleteFx;
        // The rains hang from the celebration root, not from the inactive badge root, so the
        // badge's active state does not reach them.
        fx.lvlCompleteParticle = new[]
        {
            EffectsContent.ConfettiRain(root.transform, "ConfettiRainLeft", new Vector2(0.25f, 1f), new Vector2(0f, 20f), 520f),
            EffectsContent.ConfettiRain(root.transform, "ConfettiRainRight", new Vector2(0.75f, 1f), new Vector2(0f, 20f), 520f),
        };
        c.badge = fx;

        var stampRect = UiBuild.Rect("Perfect", root.transform, UiBuild.Centre, new Vector2(0f, 360f), new Vector2(560f, 170f));
        UiBuild.Image(stampRect, ShopPalette.Butter, 85f);
        var stampLabel = UiBuild.Label(UiBuild.Fill("Label", stampRect.transform), "PERFECT!", 96f, ShopPalette.Ink, bold: true);
        stampLabel.outlineWidth = 0;
        stampRect.gameObject.SetActive(false);
        var stamp = stampRect.gameObject.AddComponent<EmojiFX>();
        stamp.type = EmojiFX.fxType.perfectFx;
        c.stamp = stamp;

        c.cannons = new[]
        {
            EffectsContent.ConfettiCannon(root.transform, "CannonLeft", new Vector2(0f, 0f), new Vector2(40f, 40f), -35f),
            EffectsContent.ConfettiCannon(root.transform, "CannonRight", new Vector2(1f, 0f), new Vector2(-40f, 40f), 35f),
        };
        return c;
    }
}
