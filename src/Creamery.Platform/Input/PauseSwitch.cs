namespace Creamery.Platform;

/// <summary>
/// The pause key of a desktop session: every tap of Escape (or a gamepad's Start) queued since the last look
/// opens or closes the pause, also when it was pressed and let go within one frame. Opening pauses the world
/// (its behaviours get the pause call and the store is written) unless something else holds it paused already.
/// </summary>
public sealed class PauseSwitch
{
    public bool IsOpen { get; private set; }

    /// <summary>Set while the window is away (minimised, focus lost): the world stays paused whatever the switch does.</summary>
    public bool HeldByWindow;

    /// <summary>Takes the pause taps out of the world's queue; true when the switch flipped.</summary>
    public bool Poll(World world)
    {
        if (world.Input.TakePresses(Key.Escape, PadButton.Start) % 2 == 0) return false;
        Set(world, !IsOpen);
        return true;
    }

    public void Set(World world, bool open)
    {
        if (IsOpen == open) return;
        IsOpen = open;
        if (!HeldByWindow) world.SetPaused(open);
    }
}
