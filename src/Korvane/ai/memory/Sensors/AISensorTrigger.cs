namespace Korvane.ScriptableTools.AISensors;

/// <summary>A sensor driven by the game events it subscribes to in its start hook; the brain never polls it.</summary>
public abstract class AISensorTrigger : AISensor
{
}
