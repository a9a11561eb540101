namespace Creamery.Game;

/// <summary>The unlock effect's look: once shown, the ring bursts outward and fades away (it stays shown, invisible).</summary>
public sealed class PoofBurst : Behaviour
{
    protected override void OnEnable()
    {
        transform.localScale = new Vector3(0.2f);
        transform.ScaleTo(1.8f, 0.45f).SetEase(Ease.OutQuad);
        var r = GetComponent<MeshRenderer>();
        if (r is null) return;
        var m = r.material!;
        var c = m.color;
        m.color = new Color(c.r, c.g, c.b, 1f);
        m.FadeTo(0f, 0.45f).SetEase(Ease.InQuad);
    }
}
