using Image = Creamery.Platform.Image;

namespace Creamery.Game;

/// <summary>
/// The onboarding's prompt line along the bottom of the shop's interface and the walking hint under the top bar, with the
/// behaviour that picks their texts. Built on the shop's canvas before the upgrade panels, so an open panel covers
/// them; nothing here catches the pointer, so a drag that starts on them still walks.
/// </summary>
public static class GuideUi
{
    private static readonly Color PromptBack = new(0.36f, 0.22f, 0.32f, 0.88f);
    private static readonly Color HintBack = new(1f, 0.97f, 0.92f, 0.94f);

    public static GuidePrompt Build(GameManager gm)
    {
        var root = gm.mainSceneUI!.transform;
        var guide = UiBuild.Rect("Guide", root, Vector2.Zero, Vector2.One, UiBuild.Centre, Vector2.Zero, Vector2.Zero);
        var prompt = guide.gameObject.AddComponent<GuidePrompt>();

        var panel = UiBuild.Rect("Prompt", guide.transform, new(0.5f, 0f), new(0.5f, 0f), new(0.5f, 0f), new(0, 64), new(1000, 112));
        UiBuild.Shadow(Quiet(UiBuild.Image(panel, PromptBack, cornerRadius: 56)), new Vector2(0, -6), ShopPalette.Shade);
        var dot = UiBuild.Rect("Marker", panel.transform, new(0, 0.5f), new(0, 0.5f), UiBuild.Centre, new(58, 0), new(44, 44));
        Quiet(UiBuild.Image(dot, ShopPalette.Guide, sprite: UiSprites.Disc(64)));
        var text = UiBuild.Label(UiBuild.Rect("Text", panel.transform, Vector2.Zero, Vector2.One, UiBuild.Centre, new(30, 0), new(-130, -16)),
            "", 42, Color.white, TextAnchor.MiddleCenter, bold: true);
        text.enableAutoSizing = true;
        text.fontSizeMin = 26;
        prompt.promptText = text;
        prompt.promptPanel = panel.gameObject;
        gm.questPointer.hudBottom = panel;
        panel.gameObject.SetActive(false);
        ShopUi.KeepLabelsOut(panel);

        // under the top bar, clear of the player and the counter; the day slider that also sits there comes later
        var hint = UiBuild.Rect("WalkHint", guide.transform, new(0.5f, 1f), new(0.5f, 1f), new(0.5f, 1f), new(0, -200), new(640, 96));
        UiBuild.Shadow(Quiet(UiBuild.Image(hint, HintBack, cornerRadius: 48)), new Vector2(0, -6), ShopPalette.Shade);
        var hintText = UiBuild.Label(UiBuild.Fill("Text", hint.transform, 10), GuidePrompt.WalkHint, 40, ShopPalette.Ink, bold: true);
        hintText.enableAutoSizing = true;
        hintText.fontSizeMin = 24;
        prompt.walkHint = hint.gameObject;
        ShopUi.KeepLabelsOut(hint);
        return prompt;
    }

    private static Image Quiet(Image image)
    {
        image.raycastTarget = false;
        return image;
    }
}
