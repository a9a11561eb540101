namespace Creamery.Platform;

/// <summary>Fades, disables or lets touches through a whole subtree.</summary>
public sealed class CanvasGroup : Component
{
    private float _alpha = 1f;
    /// <summary>Multiplies the alpha of every graphic below.</summary>
    public float alpha { get => _alpha; set => _alpha = Math.Clamp(value, 0f, 1f); }
    /// <summary>When false, buttons and sliders below do not react.</summary>
    public bool interactable = true;
    /// <summary>When false, the pointer ray cast passes through everything below.</summary>
    public bool blocksRaycasts = true;
}
