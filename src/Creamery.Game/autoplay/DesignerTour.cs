namespace Creamery.Game;

/// <summary>
/// Walks the designer tour: half a second after start the game begins the day anew and the player stands in the
/// pantry (or, before the pantry is out, the designer is opened directly); once the designer has taken over, the
/// designer bot plays the order.
/// </summary>
public sealed class DesignerTour : Behaviour
{
    private enum Step { ToPantry, WaitDesigner, Playing, Back }

    public GameManager? gm;
    public bool serve = true;

    /// <summary>The day to play (its flavour of the day); 0 keeps the stored day.</summary>
    public int day;

    /// <summary>Back in the shop, the camera follows from this fraction of its usual distance (a closer look).</summary>
    public float closeUp = 1f;

    private Step _step;
    private float _time;
    private DesignerAutoplay? _bot;

    protected override void Update()
    {
        if (gm is null) return;
        _time += Time.deltaTime;
        // the dispenser emits once a frame: on a slow virtual screen the frames are slowed to about 1/60 s of game
        // time each, so the pour comes out as it does at full speed
        float frame = Time.unscaledDeltaTime;
        Time.timeScale = frame > 1f / 55f ? Math.Clamp(1f / 60f / frame, 0.05f, 1f) : 1f;
        switch (_step)
        {
            case Step.ToPantry when _time > 0.5f:
                // the day begins anew, so its flavour waits for a design whatever the save held
                gm.SetDay(day > 0 ? day : gm.currentDay);
                if (gm.pantry.gameObject.activeInHierarchy)
                {
                    var spot = gm.pantry.transform.TransformPoint(new Vector3(0f, 0f, -0.9f));
                    gm.player.transform.position = new Vector3(spot.X, 0.05f, spot.Z);
                    gm.player.rb.position = gm.player.transform.position;
                }
                else
                {
                    // a fresh save has no pantry out yet: the designer is opened as the pantry would open it
                    gm.StartIceCreamDesign();
                }
                _step = Step.WaitDesigner;
                break;
            case Step.WaitDesigner when gm.iceCreamSceneUI is { activeSelf: true } && !gm.touchBlocker.activeSelf:
                _bot = gameObject.AddComponent<DesignerAutoplay>();
                _bot.manager = gm.iceCreamManager;
                _bot.serveResult = serve;
                _bot.Begin();
                _step = Step.Playing;
                break;
            case Step.Playing when _bot!.phase == DesignerAutoplay.Phase.Served && gm.mainSceneUI is { activeSelf: true }:
                if (gm.camFollow is not null) gm.camFollow.offset *= closeUp;
                // a close look goes to the first table, where the served design stands
                if (closeUp < 1f && gm.unlockedSellingPoints.Count > 0)
                {
                    var table = gm.unlockedSellingPoints[0].transform.TransformPoint(new Vector3(0f, 0f, -1.3f));
                    gm.player.transform.position = new Vector3(table.X, 0.05f, table.Z);
                    gm.player.rb.position = gm.player.transform.position;
                }
                _step = Step.Back;
                break;
        }
    }
}
