using System.Text;
using Image = Creamery.Platform.Image;

namespace Creamery.Game;

/// <summary>
/// The top bar's flavour-of-the-day card: a dot in the cream colour and the name of every flavour the day's target
/// contains (taps with a positive target), refreshed whenever the designer loads another level.
/// </summary>
public sealed class FlavourOfTheDayCard : Behaviour
{
    public iceCreamManager? manager;
    public Image[] dots = Array.Empty<Image>();
    public Text? names;

    private int _shownLevel = -1;
    private int[]? _shownTargets;

    protected override void Update()
    {
        var m = manager;
        if (m is null || m.dispenerScript is null) return;
        if (m.level == _shownLevel && ReferenceEquals(m.Targets, _shownTargets)) return;
        _shownLevel = m.level;
        _shownTargets = m.Targets;
        Refresh(m);
    }

    /// <summary>Shows the day's flavours: their cream colours as dots and their names joined with " & ".</summary>
    public void Refresh(iceCreamManager m)
    {
        var flavors = m.proceduralLvl ? m.proceduralFlavors : m.levelFlavors;
        var table = m.dispenerScript!._flavorConfig.flavorData;
        var text = new StringBuilder();
        int shown = 0;
        for (int k = 0; k < m.Targets.Length && k < flavors.Length; k++)
        {
            if (m.Targets[k] <= 0 || flavors[k] < 0 || flavors[k] >= table.Count) continue;
            var flavour = table[flavors[k]];
            if (shown < dots.Length)
            {
                dots[shown].color = flavour.creamColor;
                dots[shown].gameObject.SetActive(true);
            }
            if (shown > 0) text.Append(" & ");
            text.Append(flavour.flavorName);
            shown++;
        }
        for (int i = shown; i < dots.Length; i++) dots[i].gameObject.SetActive(false);
        // centre the dots that are shown
        for (int i = 0; i < shown && i < dots.Length; i++)
        {
            var rt = dots[i].rectTransform;
            rt.anchoredPosition = new Vector2((i - (Math.Min(shown, dots.Length) - 1) * 0.5f) * 36f, rt.anchoredPosition.Y);
        }
        if (names is not null) names.text = text.ToString();
    }
}
