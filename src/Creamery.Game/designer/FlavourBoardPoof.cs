namespace Creamery.Game;

/// <summary>
/// The burst on the flavour board: each time it is shown the ring grows and fades, then it hides itself again so
/// that the next day's change plays it anew. Its particle <see cref="burst"/> is a separate object (hiding the ring
/// would clear the particles), played again each time.
/// </summary>
public sealed class FlavourBoardPoof : Behaviour
{
    public const float Seconds = 0.5f;

    /// <summary>Particles played with the ring; they live on after it hides.</summary>
    public GameObject? burst;

    protected override void OnEnable()
    {
        if (burst is not null)
        {
            burst.SetActive(false);
            burst.SetActive(true);
        }
        transform.localScale = new Vector3(0.3f);
        transform.ScaleTo(1.8f, Seconds).SetEase(Ease.OutQuad);
        var r = GetComponent<MeshRenderer>();
        if (r is not null)
        {
            var m = r.material!;
            var c = m.color;
            m.color = new Color(c.r, c.g, c.b, 1f);
            m.FadeTo(0f, Seconds).SetEase(Ease.InQuad);
        }
        CancelInvoke(nameof(Hide));
        Invoke(nameof(Hide), Seconds);
    }

    public void Hide() => gameObject.SetActive(false);
}
