namespace Creamery.Game;

/// <summary>
/// Plays one design order the way a player at the tap buttons would: holds the first tap whose target is not yet
/// poured until it is, then the next, and presses the complete-order control once it is offered and nothing is left
/// to pour (or the shape is complete). With <see cref="serveResult"/> it also answers the result panel: a match is
/// served and the shop comes back, a miss is retried. The bot starts it with <see cref="Begin"/> once the designer
/// has loaded its level.
/// </summary>
public sealed class DesignerAutoplay : Behaviour
{
    public enum Phase { Waiting, Pouring, Done, Served }

    /// <summary>Time the served cone needs on its way to the tray before the shop comes back.</summary>
    public const float ServeSeconds = 0.5f;

    public iceCreamManager? manager;

    /// <summary>Also press next (serve and return to the shop) or retry once the result panel offers them.</summary>
    public bool serveResult;

    private Phase _phase = Phase.Waiting;
    private int _heldTap = -1;

    public Phase phase => _phase;

    /// <summary>Starts a new order (after the designer loaded its level).</summary>
    public void Begin()
    {
        _phase = Phase.Pouring;
        _heldTap = -1;
    }

    protected override void Update()
    {
        if (_phase == Phase.Done && serveResult && manager is not null)
        {
            AnswerResult();
            return;
        }
        if (_phase != Phase.Pouring || manager is null || manager.dispenerScript is null) return;
        if (ChoosingKind(manager)) return;
        var targets = manager.Targets;
        var poured = manager.curTargets;
        if (targets.Length == 0 || poured.Length != targets.Length) return;
        var machine = manager.dispenerScript.creamMachineScript;
        bool complete = machine is not null && machine.iceCreamCompleted;

        if (_heldTap >= 0 && (complete || poured[_heldTap] >= targets[_heldTap]))
        {
            manager.stopPouring(_heldTap);
            _heldTap = -1;
        }

        if (_heldTap < 0 && !complete)
        {
            int next = NextTap(targets, poured);
            if (next >= 0)
            {
                manager.startPouring(next);
                _heldTap = next;
                return;
            }
        }

        if (_heldTap < 0 && CompleteOffered(complete))
        {
            manager.compeleteOrder();
            _phase = Phase.Done;
        }
    }

    /// <summary>Serves a match and returns to the shop, or retries a miss, once the panel shows its control.</summary>
    private void AnswerResult()
    {
        var m = manager!;
        if (m.nextButton is not null && m.nextButton.activeSelf)
        {
            m.deliverOrder();
            Invoke(nameof(ReturnToShop), ServeSeconds);
            _phase = Phase.Served;
        }
        else if (m.retryButton is not null && m.retryButton.activeSelf)
        {
            GameManager.Instance.RetryIceCream();
            Begin();
        }
    }

    public void ReturnToShop() => GameManager.Instance.ReturnToGameplay();

    /// <summary>
    /// The two-kinds variant asks for a kind first: scrolls to the first classic kind (the ones past the three
    /// surprises, which match the shop's order) and chooses it, as a player swiping the cards would.
    /// </summary>
    private static bool ChoosingKind(iceCreamManager m)
    {
        if (m.poopSelectionPanel is null || !m.poopSelectionPanel.activeInHierarchy) return false;
        var snap = m.scrollSnap;
        if (snap is not null && snap.NearestPanelIndex < FirstClassicKind)
        {
            if (snap.CurrentPanelIndex < FirstClassicKind) snap.GoToPanel(FirstClassicKind);
            return true;
        }
        m.LoadPoopLevelData(0);
        return true;
    }

    /// <summary>Cards 0–2 of the kind selector are the surprises, 3 on the classics.</summary>
    private const int FirstClassicKind = 3;

    /// <summary>The first tap with a target that is not reached yet, or −1.</summary>
    private static int NextTap(int[] targets, int[] poured)
    {
        for (int k = 0; k < targets.Length; k++)
            if (targets[k] > 0 && poured[k] < targets[k]) return k;
        return -1;
    }

    private bool CompleteOffered(bool complete)
    {
        var control = manager!.completeOrderBtn;
        if (control is not null) return control.activeSelf || complete;
        return manager.progress > 0.9f || complete;
    }
}
