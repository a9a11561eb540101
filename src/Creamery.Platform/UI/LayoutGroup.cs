/*
 * Lays out a row or column of child rectangles. LayoutPass gathers the children, then calls
 * Preferred to learn how much room the group wants or Arrange to place them. The two concrete
 * groups only choose the main axis, and their shared base does the arithmetic for both directions.
 * Arrange starts from the group's own rectangle, so that has to be sized first; it then measures
 * the children, shares out spare room and writes each one through PlaceChild.
 */
namespace Creamery.Platform;

/// <summary>
/// Places the active children of its object (those without <see cref="LayoutElement.ignoreLayout"/>) on the layout
/// pass. Placed children get their anchors and pivot-relative position set from the upper-left corner, as the group
/// owns them.
/// </summary>
public abstract class LayoutGroup : Component
{
    public RectOffset padding = new();
    public TextAnchor childAlignment = TextAnchor.UpperLeft;

    /// <summary>
    /// The list is borrowed from LayoutPass's pool and cleared after the call, so an implementation
    /// must not keep it.
    /// </summary>
    internal abstract void Arrange(RectTransform self, List<RectTransform> children);
    internal abstract Vector2 Preferred(RectTransform self, List<RectTransform> children);

    /// <summary>Places a child by its upper-left corner (x right, y down from the parent's upper-left inner corner).</summary>
    internal static void PlaceChild(RectTransform child, float left, float top, float width, float height, bool setWidth, bool setHeight)
    {
        var size = child.rect.size;
        if (setWidth) size.X = width;
        if (setHeight) size.Y = height;
        var piv = child.pivot;
        // Anchors sit on the parent's upper-left corner with y up, so going down is negative. With
        // left 10, top 20, size 100 by 40 and a centred pivot this gives (60, -40). Both anchors
        // meet there, so the size can be passed as the size delta unchanged.
        var ap = new Vector2(left + size.X * piv.X, -(top + size.Y * (1 - piv.Y)));
        child.Set(new Vector2(0, 1), new Vector2(0, 1), piv, ap, size);
    }
}

/// <summary>Shared rules of the horizontal and vertical groups.</summary>
public abstract class HorizontalOrVerticalLayoutGroup : LayoutGroup
{
    public float spacing;
    public bool childControlWidth;
    public bool childControlHeight;
    public bool childForceExpandWidth;
    public bool childForceExpandHeight;
    public bool reverseArrangement;

    /// <summary>
    /// 0 lays out along X and 1 along Y; 1 minus this is the cross axis.
    /// </summary>
    internal abstract int MainAxis { get; }

    internal override Vector2 Preferred(RectTransform self, List<RectTransform> children)
    {
        int a = MainAxis;
        float main = 0, cross = 0;
        for (int i = 0; i < children.Count; i++)
        {
            // Recurses when the child is itself a group, so nested groups are measured from the
            // inside out.
            var p = LayoutPass.PreferredSize(children[i]);
            main += a == 0 ? p.X : p.Y;
            cross = MathF.Max(cross, a == 0 ? p.Y : p.X);
        }
        if (children.Count > 1) main += spacing * (children.Count - 1);
        return a == 0
            ? new Vector2(main + padding.horizontal, cross + padding.vertical)
            : new Vector2(cross + padding.horizontal, main + padding.vertical);
    }

    internal override void Arrange(RectTransform self, List<RectTransform> children)
    {
        int n = children.Count;
        if (n == 0) return;
        int a = MainAxis;
        var r = self.rect;
        float innerMain = a == 0 ? r.width - padding.horizontal : r.height - padding.vertical;
        float innerCross = a == 0 ? r.height - padding.vertical : r.width - padding.horizontal;
        bool controlMain = a == 0 ? childControlWidth : childControlHeight;
        bool controlCross = a == 0 ? childControlHeight : childControlWidth;
        bool expandMain = a == 0 ? childForceExpandWidth : childForceExpandHeight;
        bool expandCross = a == 0 ? childForceExpandHeight : childForceExpandWidth;

        // Small groups use the stack to spare an allocation on each pass; the limit keeps a long
        // list from exhausting it.
        Span<float> sizes = n <= 64 ? stackalloc float[n] : new float[n];
        Span<float> flex = n <= 64 ? stackalloc float[n] : new float[n];
        float total = 0, flexTotal = 0;
        for (int i = 0; i < n; i++)
        {
            var c = children[i];
            var le = c.gameObject.GetComponent<LayoutElement>();
            float s = controlMain ? Pick(LayoutPass.PreferredSize(c), a) : Pick(c.rect.size, a);
            if (controlMain && le is not null)
            {
                float min = a == 0 ? le.minWidth : le.minHeight;
                if (min >= 0) s = MathF.Max(s, min);
            }
            float f = le is null ? -1 : a == 0 ? le.flexibleWidth : le.flexibleHeight;
            // Force expand gives a weight of at least 1 even to a child without a layout element,
            // whose weight starts at -1.
            if (expandMain) f = MathF.Max(f, 1);
            flex[i] = controlMain && f > 0 ? f : 0;
            flexTotal += flex[i];
            sizes[i] = s;
            total += s;
        }
        total += spacing * (n - 1);
        // Negative when the children do not fit: they are not shrunk but run over the edge,
        // shifted by the alignment below.
        float surplus = innerMain - total;
        if (surplus > 0 && flexTotal > 0)
        {
            // Room is shared by weight: a surplus of 100 with weights 1 and 3 adds 25 and 75.
            // Clearing the surplus afterwards keeps the alignment and the spreading below from
            // using it again.
            for (int i = 0; i < n; i++) sizes[i] += surplus * flex[i] / flexTotal;
            total = innerMain;
            surplus = 0;
        }
        // The vertical factor is flipped because positions here are counted down from the top.
        float alignMain = a == 0 ? childAlignment.AlignX() : 1 - childAlignment.AlignY();
        float alignCross = a == 0 ? 1 - childAlignment.AlignY() : childAlignment.AlignX();
        // without a flexible child the free room splits by the alignment; with force expand and no control the
        // children spread out instead
        float gap = spacing;
        float pos = (a == 0 ? padding.left : padding.top) + surplus * alignMain;
        if (!controlMain && expandMain && n > 0 && surplus > 0)
        {
            // Each child gets an equal share, half of it on either side: a surplus of 60 over
            // three children starts 10 in and widens each gap by 20.
            float each = surplus / n;
            pos = (a == 0 ? padding.left : padding.top) + each * 0.5f;
            gap = spacing + each;
        }
        for (int k = 0; k < n; k++)
        {
            // Only the order of visiting is reversed; positions still grow from the left or top,
            // so sizes must be read by child index, not by slot.
            int i = reverseArrangement ? n - 1 - k : k;
            var c = children[i];
            float crossSize = controlCross
                ? (expandCross ? innerCross : MathF.Min(innerCross, Pick(LayoutPass.PreferredSize(c), 1 - a)))
                : Pick(c.rect.size, 1 - a);
            float crossPos = (a == 0 ? padding.top : padding.left) + (innerCross - crossSize) * alignCross;
            if (a == 0) PlaceChild(c, pos, crossPos, sizes[i], crossSize, controlMain, controlCross);
            else PlaceChild(c, crossPos, pos, crossSize, sizes[i], controlCross, controlMain);
            pos += sizes[i] + gap;
        }
    }

    private static float Pick(Vector2 v, int axis) => axis == 0 ? v.X : v.Y;
}

/// <summary>Children side by side from left to right.</summary>
public sealed class HorizontalLayoutGroup : HorizontalOrVerticalLayoutGroup
{
    internal override int MainAxis => 0;
}

/// <summary>Children one below the other from the top.</summary>
public sealed class VerticalLayoutGroup : HorizontalOrVerticalLayoutGroup
{
    internal override int MainAxis => 1;
}
