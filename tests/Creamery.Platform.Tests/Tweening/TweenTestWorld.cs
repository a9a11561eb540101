namespace Creamery.Platform.Tests.Tweening;

/// <summary>A world stepped at 60 frames a second, with a float box to tween.</summary>
internal sealed class TweenTestWorld : IDisposable
{
    public const float Frame = 1f / 60f;
    public readonly World World = new();
    public float Value;

    public TweenService Tweens => World.Tweens;

    public Tween TweenValue(float end, float duration) => Tweens.To(() => Value, v => Value = v, end, duration);

    public void Frames(int n)
    {
        for (int i = 0; i < n; i++) World.Step(Frame);
    }

    /// <summary>Runs whole frames covering <paramref name="seconds"/>.</summary>
    public void Seconds(float seconds) => Frames((int)MathF.Round(seconds / Frame));

    public Transform NewTransform(string name = "t") => new GameObject(name).transform;

    public void Dispose() => World.Dispose();
}
