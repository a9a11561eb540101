using Image = Creamery.Platform.Image;

namespace Creamery.Desktop;

/// <summary>
/// A sample of every kind of UI piece, for the showcase scene: a top bar with the money counter, a rounded panel
/// with a title, a slider at 60 %, a "Buy" button, a radial fill at 70 %, a world-space price label over (0, 1.5, 0)
/// and the on-screen joystick.
/// </summary>
public static class ShowcaseUi
{
    private static readonly Color Cream = new(1f, 0.97f, 0.92f);
    private static readonly Color Pink = new(0.96f, 0.55f, 0.66f);
    private static readonly Color Mint = new(0.36f, 0.78f, 0.58f);
    private static readonly Color MintDark = new(0.22f, 0.55f, 0.40f);
    private static readonly Color Track = new(0.88f, 0.83f, 0.80f);
    private static readonly Color Ink = new(0.27f, 0.20f, 0.25f);
    private static readonly Color Shade = new(0.25f, 0.1f, 0.15f, 0.2f);

    public static void Build(World world)
    {
        world.MakeCurrent();
        var root = UiBuild.ScreenCanvas("ShowcaseCanvas", sortingOrder: 10).transform;

        // top bar with the money counter
        var bar = UiBuild.Rect("TopBar", root, new(0, 1), new(1, 1), new(0.5f, 1), Vector2.Zero, new(0, 170));
        UiBuild.Shadow(UiBuild.Image(bar, Pink), new Vector2(0, -8), Shade);
        var pill = UiBuild.Rect("Money", bar.transform, new(0, 0.5f), new(0, 0.5f), new(0, 0.5f), new(40, -6), new(330, 100));
        UiBuild.Image(pill, new Color(0, 0, 0, 0.22f), cornerRadius: 50);
        var money = UiBuild.Label(UiBuild.Fill("MoneyText", pill.transform, 10), "<sprite=0> 1.5K", 60, Color.white, bold: true);
        money.outlineWidth = 3;
        money.outlineColor = new Color(0.45f, 0.18f, 0.28f);

        // the panel: a column of title, caption, slider, radial fill and button
        var panel = UiBuild.Rect("Panel", root, new(0.5f, 0), new(0.5f, 0), new(0.5f, 0), new(0, 60), new(960, 640));
        UiBuild.Shadow(UiBuild.Image(panel, Cream, cornerRadius: 56), new Vector2(0, -14), Shade);
        var column = panel.gameObject.AddComponent<VerticalLayoutGroup>();
        column.padding = new RectOffset(60, 60, 36, 36);
        column.spacing = 22;
        column.childAlignment = TextAnchor.UpperCenter;

        UiBuild.Label(UiBuild.Rect("Title", panel.transform, UiBuild.Centre, Vector2.Zero, new(840, 84)), "Upgrades", 70, Ink, bold: true);
        UiBuild.Label(UiBuild.Rect("Caption", panel.transform, UiBuild.Centre, Vector2.Zero, new(840, 56)),
            "Speed  <color=#E0507A>Lv 3</color>", 46, Ink, TextAnchor.MiddleLeft);

        // slider at 60 %
        var sliderRt = UiBuild.Rect("Slider", panel.transform, UiBuild.Centre, Vector2.Zero, new(840, 56));
        UiBuild.Image(sliderRt, Track, cornerRadius: 28);
        var fillArea = UiBuild.Fill("Fill Area", sliderRt.transform);
        var fill = UiBuild.Fill("Fill", fillArea.transform);
        UiBuild.Image(fill, Mint, cornerRadius: 28).raycastTarget = false;
        var handle = UiBuild.Rect("Handle", fillArea.transform, new(0, 0), new(0, 1), UiBuild.Centre, Vector2.Zero, new(84, 28));
        var handleImg = UiBuild.Image(handle, Color.white, sprite: UiSprites.Disc(128));
        handleImg.preserveAspect = true;
        UiBuild.Shadow(handleImg, new Vector2(0, -5), Shade);
        var slider = sliderRt.gameObject.AddComponent<Slider>();
        slider.fillRect = fill;
        slider.handleRect = handle;
        slider.targetGraphic = handleImg;
        slider.minValue = 0;
        slider.maxValue = 100;
        slider.value = 60;

        // radial fill at 70 %
        var row = UiBuild.Rect("Row", panel.transform, UiBuild.Centre, Vector2.Zero, new(840, 220));
        var rowLayout = row.gameObject.AddComponent<HorizontalLayoutGroup>();
        rowLayout.spacing = 80;
        rowLayout.childAlignment = TextAnchor.MiddleCenter;
        var ringRt = UiBuild.Rect("Radial", row.transform, UiBuild.Centre, Vector2.Zero, new(210, 210));
        UiBuild.Image(ringRt, Track, sprite: UiSprites.Ring(256, 0.32f));
        Image ringFill = UiBuild.Image(UiBuild.Fill("Fill", ringRt.transform), Pink, sprite: UiSprites.Ring(256, 0.32f));
        ringFill.type = ImageType.Filled;
        ringFill.fillMethod = FillMethod.Radial360;
        ringFill.fillOrigin = FillOrigin.RadialTop;
        ringFill.fillAmount = 0.7f;
        UiBuild.Label(UiBuild.Fill("Percent", ringRt.transform), "70%", 54, Ink, bold: true);

        // the buy button with a solid drop shadow; each click adds a tenth to the ring
        var buttonRt = UiBuild.Rect("Buy", row.transform, UiBuild.Centre, Vector2.Zero, new(420, 130));
        var button = UiBuild.Button(buttonRt, Mint, "Buy  <sprite=0> 250", 56, Color.white, out var buyLabel, cornerRadius: 40);
        UiBuild.Shadow(button, new Vector2(0, -12), MintDark);
        buyLabel.outlineWidth = 2.5f;
        buyLabel.outlineColor = MintDark;
        button.onClick.AddListener(() => ringFill.fillAmount = ringFill.fillAmount >= 1f ? 0.1f : ringFill.fillAmount + 0.1f);

        // the off-screen picture of the ice cream, shown once the scene has taken it
        var frame = UiBuild.Rect("PictureFrame", root, new(1, 1), new(1, 1), new(1, 1), new(-36, -210), new(300, 300));
        UiBuild.Shadow(UiBuild.Image(frame, Color.white, cornerRadius: 28), new Vector2(0, -8), Shade);
        var photo = UiBuild.Image(UiBuild.Fill("Picture", frame.transform, 14), new Color(0.9f, 0.9f, 0.9f), cornerRadius: 18);
        photo.gameObject.AddComponent<ShowcasePictureView>().image = photo;

        // the joystick (drawn while a press that started outside the UI is held)
        new GameObject("Joystick").AddComponent<Joystick>();

        // world-space price label over a pay spot
        var label = UiBuild.WorldCanvas("PriceLabel", new Vector3(0, 1.5f, 0), new Vector2(300, 110));
        var price = UiBuild.Label(UiBuild.Fill("Price", label.transform), "<sprite=0> 380", 64, Color.white, bold: true);
        price.outlineWidth = 4;
        price.outlineColor = Ink;
    }
}

/// <summary>Shows the showcase's off-screen picture in an image as soon as it has been taken.</summary>
public sealed class ShowcasePictureView : Behaviour
{
    public Image? image;

    protected override void Update()
    {
        if (image is null || image.sprite is not null) return;
        var source = world.FindObjectOfType<ShowcasePicture>();
        if (source?.picture is not { } picture) return;
        image.sprite = Sprite.Create(picture);
        image.color = Color.white;
    }
}
