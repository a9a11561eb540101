/*
 * Decides whether a worker stays put or runs the carrying loop.
 */
namespace Creamery.Game;

public enum WorkerType
{
    /// <summary>
    /// Zero, so an unset type means this.
    /// </summary>
    Cashier = 0,
    Assistant = 1,
}
