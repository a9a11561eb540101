namespace Creamery.Platform;

public enum LightType { Directional = 1 }

/// <summary>
/// A directional light: it shines along its transform's forward axis. The first active one lights the scene;
/// without one the desktop uses a soft default from above and behind the camera.
/// </summary>
public sealed class Light : Component
{
    public LightType type = LightType.Directional;
    public Color color = Color.white;
    public float intensity = 1f;

    /// <summary>Uniform light added everywhere, as a fraction of the light colour.</summary>
    public float ambient = 0.45f;

    public Vector3 direction => transform.forward;

    protected internal override void OnEnable() => world.Rendering.Add(this);
    protected internal override void OnDisable() => world.Rendering.Remove(this);
}
