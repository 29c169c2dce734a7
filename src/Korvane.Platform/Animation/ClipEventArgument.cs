namespace Korvane.Platform.Animation;

/// <summary>The argument an animation event passes to the method it calls.</summary>
public enum ClipEventArgument
{
    /// <summary>No argument: the method takes none.</summary>
    None,
    /// <summary>A float argument.</summary>
    Float,
    /// <summary>An int argument.</summary>
    Int,
    /// <summary>A string argument.</summary>
    String,
}
