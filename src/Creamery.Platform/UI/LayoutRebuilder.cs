namespace Creamery.Platform;

/// <summary>Runs the layout of a subtree at once (content sized by a fitter, children placed by groups).</summary>
public static class LayoutRebuilder
{
    public static void ForceRebuildLayoutImmediate(RectTransform root) => LayoutPass.Run(root);

    public static void MarkLayoutForRebuild(RectTransform root) => LayoutPass.Run(root);
}

/// <summary>
/// The layout pass: top-down over a subtree, each rectangle is first brought in step with its parent, then sized by
/// its fitter, then its children are placed by its group. Preferred sizes come bottom-up from groups, texts and
/// layout elements.
/// </summary>
internal static class LayoutPass
{
    [ThreadStatic] private static Stack<List<RectTransform>>? _pool;

    public static void Run(RectTransform rt)
    {
        var go = rt.gameObject;
        if (!go.activeInHierarchy) return;
        rt.Sync();
        // the first live fitter and group, as GetComponent finds them, in one walk of the components
        ContentSizeFitter? fitter = null;
        LayoutGroup? group = null;
        var comps = go.components;
        for (int i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if (c.destroyed) continue;
            if (c is ContentSizeFitter f) fitter ??= f;
            else if (c is LayoutGroup g) group ??= g;
        }
        if (fitter is not null && fitter.enabled) Fit(rt, fitter);
        if (group is not null && group.enabled)
        {
            var list = Rent();
            Collect(rt, list);
            group.Arrange(rt, list);
            Return(list);
        }
        // an inactive child is left at once: the hidden bubbles and panels cost one flag each
        var ch = rt.transform.children;
        for (int i = 0; i < ch.Count; i++)
        {
            var cgo = ch[i].gameObject;
            if (!cgo.activeInHierarchy) continue;
            var c = RectTransform.Of(cgo);
            if (c is not null) Run(c);
        }
    }

    private static void Fit(RectTransform rt, ContentSizeFitter f)
    {
        if (f.horizontalFit == FitMode.Unconstrained && f.verticalFit == FitMode.Unconstrained) return;
        var p = PreferredSize(rt);
        if (f.horizontalFit != FitMode.Unconstrained) rt.SetSizeWithCurrentAnchors(0, f.horizontalFit == FitMode.MinSize ? MinSize(rt).X : p.X);
        if (f.verticalFit != FitMode.Unconstrained) rt.SetSizeWithCurrentAnchors(1, f.verticalFit == FitMode.MinSize ? MinSize(rt).Y : p.Y);
    }

    private static Vector2 MinSize(RectTransform rt)
    {
        var le = rt.gameObject.GetComponent<LayoutElement>();
        return new Vector2(le is not null && le.minWidth >= 0 ? le.minWidth : 0, le is not null && le.minHeight >= 0 ? le.minHeight : 0);
    }

    /// <summary>What a rectangle would like to be: layout element, else its group, else its graphic, else its size.</summary>
    public static Vector2 PreferredSize(RectTransform rt)
    {
        var go = rt.gameObject;
        Vector2 p;
        var group = go.GetComponent<LayoutGroup>();
        if (group is not null && group.enabled)
        {
            var list = Rent();
            Collect(rt, list);
            p = group.Preferred(rt, list);
            Return(list);
        }
        else
        {
            var g = go.GetComponent<Graphic>();
            p = g is not null ? g.PreferredSize(rt) : rt.rect.size;
        }
        var le = go.GetComponent<LayoutElement>();
        if (le is not null)
        {
            if (le.preferredWidth >= 0) p.X = le.preferredWidth;
            if (le.preferredHeight >= 0) p.Y = le.preferredHeight;
            if (le.minWidth >= 0) p.X = MathF.Max(p.X, le.minWidth);
            if (le.minHeight >= 0) p.Y = MathF.Max(p.Y, le.minHeight);
        }
        return p;
    }

    private static void Collect(RectTransform rt, List<RectTransform> into)
    {
        var ch = rt.transform.children;
        for (int i = 0; i < ch.Count; i++)
        {
            var go = ch[i].gameObject;
            if (!go.activeSelf) continue;
            var c = RectTransform.Of(go);
            if (c is null) continue;
            var le = go.GetComponent<LayoutElement>();
            if (le is not null && le.enabled && le.ignoreLayout) continue;
            into.Add(c);
        }
    }

    private static List<RectTransform> Rent()
    {
        var pool = _pool ??= new Stack<List<RectTransform>>();
        return pool.Count > 0 ? pool.Pop() : new List<RectTransform>(16);
    }

    private static void Return(List<RectTransform> list)
    {
        list.Clear();
        _pool!.Push(list);
    }
}
