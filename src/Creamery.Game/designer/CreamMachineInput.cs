namespace Creamery.Game;

/// <summary>Name of the development button that starts the cream machine; it carries the name only.</summary>
public sealed class CreamMachineInput : Behaviour
{
    public CreamMachine? machine;
    public string startMachineAxis = "startMachine";
}
