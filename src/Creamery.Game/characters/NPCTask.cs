namespace Creamery.Game;

/// <summary>What a customer is doing.</summary>
public enum NPCTask
{
    Enter = 0,
    PickItem = 1,
    QueueOnCounter = 2,
    Pay = 3,
    Exit = 4,
}
