namespace Creamery.Game;

/// <summary>What an assistant is doing.</summary>
public enum WorkerTask
{
    /// <summary>Going to the pantry to load.</summary>
    PickItem = 0,
    /// <summary>Going to a selling point to unload.</summary>
    DropItem = 1,
    None = 2,
}
