namespace Korvane.Player;

/// <summary>Base of the camera modifier records kept in the camera's override store.</summary>
public abstract class CameraModderParamsBase
{
    /// <summary>Returns the record to its neutral values.</summary>
    public virtual void Reset()
    {
    }
}
