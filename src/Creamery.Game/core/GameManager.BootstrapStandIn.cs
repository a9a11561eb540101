namespace Creamery.Game;

// The members of the start-up and flow part of the game manager that the day cycle and the designer need. They are
// held here until that part is written; it takes them over and this file goes.
public partial class GameManager
{
    protected override void Awake()
    {
        Instance = this;
    }

    /// <summary>Moves and turns the main camera to <paramref name="newPos"/>; duration 0 is immediate.</summary>
    public void TransitionCamera(Transform newPos, float duration, float delay, Action? callback)
    {
        var camera = mainCam ?? Camera.main;
        if (camera is null)
        {
            callback?.Invoke();
            return;
        }
        var node = camera.transform;
        node.MoveTo(newPos.position, duration).SetDelay(delay).SetEase(Ease.Linear);
        node.RotateTo(newPos.eulerAngles, duration).SetDelay(delay).SetEase(Ease.Linear).OnComplete(callback);
    }

    /// <summary>Animates the main camera's field of view, replacing an earlier field-of-view tween.</summary>
    public void ChangeFOV(float newFOV, float duration, float delay, Action? callback)
    {
        var camera = mainCam ?? Camera.main;
        if (camera is null)
        {
            callback?.Invoke();
            return;
        }
        Tweens.Kill(camera, false);
        Tweens.To(() => camera.fieldOfView, v => camera.fieldOfView = v, newFOV, duration)
            .SetTarget(camera).SetDelay(delay).SetEase(Ease.Linear).OnComplete(callback);
    }
}
