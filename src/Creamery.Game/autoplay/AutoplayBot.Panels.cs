namespace Creamery.Game;

// Panel pressing: the finger on the upgrade panels' tabs, items and close button, and what is worth buying.
public sealed partial class AutoplayBot
{
    private int _panelTab;
    private float _panelTime;

    private static UpgradePanel? OpenPanel(GameManager gm)
    {
        if (gm.upgradePanel is not null && gm.upgradePanel.gameObject.activeSelf) return gm.upgradePanel;
        if (gm.customerUpgradePanel is not null && gm.customerUpgradePanel.gameObject.activeSelf) return gm.customerUpgradePanel;
        if (gm.onlineShopUpgradePanel is not null && gm.onlineShopUpgradePanel.gameObject.activeSelf) return gm.onlineShopUpgradePanel;
        return null;
    }

    /// <summary>Visits every tab, buys what is worth buying on it, then closes the panel.</summary>
    private void HandlePanel(GameManager gm, UpgradePanel panel, float dt)
    {
        if (_panel != panel)
        {
            _panel = panel;
            _panelTab = 0;
            _panelTime = 0f;
        }
        _panelTime += dt;
        // wait until it has scaled in (or out) and the last press has played out
        if (panel.popup.localScale.X < 0.99f || _pressCooldown > 0f) return;

        if (_panelTime > 20f || _panelTab >= panel.tabs.Length)
        {
            Close(gm, panel);
            return;
        }
        if (panel.currentActiveTab != _panelTab)
        {
            var tabButton = panel.tabs[_panelTab].tabBg.GetComponent<RectTransform>();
            if (tabButton is null || !Press(tabButton)) _panelTab++;
            return;
        }
        var items = panel.tabs[_panelTab].content.GetComponentsInChildren<UpgradeItem>();
        for (int i = 0; i < items.Length; i++)
        {
            var item = items[i];
            if (!item.upgradeButton.activeSelf || !item.button.interactable) continue;
            if (!Worth(gm, item.data.upgradeType, item.cost)) continue;
            if (Press(item.button.GetComponent<RectTransform>()!)) return;
        }
        _panelTab++;
    }

    private void Close(GameManager gm, UpgradePanel panel)
    {
        if (panel == gm.upgradePanel) _nextGeneralVisit = Time.time + upgradeVisitCooldown;
        else if (panel == gm.customerUpgradePanel) _nextCustomerVisit = Time.time + upgradeVisitCooldown;
        else _nextOnlineShopVisit = Time.time + upgradeVisitCooldown;
        var close = panel.popup.Find("Close")?.GetComponent<RectTransform>();
        if (close is null || !Press(close)) panel.HidePopup();
        _goal = Goal.None;
    }

    /// <summary>Puts the finger down on the middle of a shown rectangle; it is lifted on the next frame.</summary>
    private bool Press(RectTransform rect)
    {
        var r = rect.GetScreenRect();
        if (r.width <= 0f || r.height <= 0f) return false;
        _input!.Release();
        _input.pointerPosition = r.center;
        _input.pointerHeld = true;
        _pressPhase = 1;
        _pressCount++;
        return true;
    }

    private static readonly string[] HireTables = { "Unlock_Cashier", "Unlock_Assistant_1", "Unlock_Assistant_2", "Unlock_Assistant_3" };
    [ThreadStatic] private static double[]? s_hirePrices;

    /// <summary>
    /// Hiring always; other upgrades only when the money left still pays for the cheapest locked place and the next
    /// hire, so the shop grows and gets its staff first.
    /// </summary>
    private static bool Worth(GameManager gm, UpgradeTypes type, double cost)
    {
        if (cost > gm.moneyOwned) return false;
        if (UpgradeSO.IsOneTime(type)) return true;
        double reserve = CheapestLockedPrice(gm, out _);
        if (double.IsInfinity(reserve)) reserve = 0;
        return gm.moneyOwned - cost >= reserve + NextHirePrice(gm);
    }

    private static double NextHirePrice(GameManager gm)
    {
        if (s_hirePrices is null)
        {
            s_hirePrices = new double[HireTables.Length];
            for (int i = 0; i < HireTables.Length; i++)
            {
                var so = UpgradeSO.Load(HireTables[i]);
                s_hirePrices[i] = so is null || so.info.Length == 0 ? 0 : so.info[Math.Min(1, so.info.Length - 1)].cost;
            }
        }
        if (!gm.saveFile.isCashierUnlocked) return s_hirePrices[0];
        int next = gm.saveFile.unlockedAssistants + 1;
        return next < s_hirePrices.Length ? s_hirePrices[next] : 0;
    }
}
