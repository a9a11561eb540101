namespace Creamery.Game;

/// <summary>
/// The pictures on the kind selector's cards: the first time the selector shows, each kind's target ice cream is
/// placed on the target plinth in turn and photographed by the target camera, and every card of that kind shows the
/// photograph. The level's own target, if one stands there, is hidden meanwhile.
/// </summary>
public sealed class KindCards : Behaviour
{
    public const int PictureSize = 512;

    public iceCreamManager? manager;
    /// <summary>Per card, the image that shows its kind.</summary>
    public Image[] pictures = Array.Empty<Image>();
    /// <summary>Per card, the level (1-based) whose target it shows.</summary>
    public int[] levels = Array.Empty<int>();

    private readonly Dictionary<int, Sprite> _taken = new();

    protected override void OnEnable()
    {
        var m = manager;
        if (m is null || m.targetCam is null || m.targetIcecreamPosition is null) return;
        for (int i = 0; i < pictures.Length && i < levels.Length; i++)
        {
            if (pictures[i] is null) continue;
            if (!_taken.TryGetValue(levels[i], out var sprite))
            {
                sprite = Photograph(m, levels[i] - 1);
                if (sprite is null) continue;
                _taken[levels[i]] = sprite;
            }
            pictures[i].sprite = sprite;
            pictures[i].color = Color.white;
        }
    }

    private static Sprite? Photograph(iceCreamManager m, int levelId)
    {
        if (levelId < 0 || levelId >= m.iceCreams.Length || m.iceCreams[levelId] is null) return null;
        var standing = m.spawnedRef;
        bool wasShown = standing is not null && standing.activeSelf;
        if (wasShown) standing!.SetActive(false);
        var clone = Object.Instantiate(m.iceCreams[levelId], m.targetIcecreamPosition!.position, Quaternion.Identity);
        clone.SetActive(true);
        var texture = World.Current.Render.RenderToTexture(m.targetCam!, PictureSize, PictureSize);
        clone.SetActive(false);
        Object.Destroy(clone);
        if (wasShown) standing!.SetActive(true);
        texture.name = "kind picture " + (levelId + 1);
        return new Sprite(texture, 0, 0, PictureSize, PictureSize) { name = texture.name };
    }
}
