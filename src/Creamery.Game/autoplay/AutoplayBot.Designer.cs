namespace Creamery.Game;

// The designer: while the design screen shows, a designer bot pours, serves and hands back.
public sealed partial class AutoplayBot
{
    private bool _designerWasOn;
    private float _designerOnTime;

    private bool InDesigner(GameManager gm, float dt)
    {
        var manager = gm.iceCreamManager;
        bool on = manager is not null && manager.enabled;
        if (!on)
        {
            _designerWasOn = false;
            return false;
        }
        if (_designer is null)
        {
            _designer = manager!.gameObject.GetComponent<DesignerAutoplay>() ?? manager.gameObject.AddComponent<DesignerAutoplay>();
            _designer.manager = manager;
            _designer.serveResult = true;
        }
        if (!_designerWasOn)
        {
            _designerWasOn = true;
            _designerOnTime = 0f;
            _goal = Goal.None;
        }
        _designerOnTime += dt;
        // a new order starts once the level had a moment to load; a served one waits for the shop to come back
        if (_designerOnTime >= 0.5f && _designer.phase is DesignerAutoplay.Phase.Waiting or DesignerAutoplay.Phase.Served
            && _designerOnTime - dt < 0.5f)
        {
            trace?.Invoke($"{Time.time:F1} designer order");
            _designer.Begin();
        }
        return true;
    }
}
