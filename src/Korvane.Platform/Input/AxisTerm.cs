namespace Korvane.Platform.Input;

/// <summary>
/// One device control's share of a virtual axis: the control's value times <see cref="Scale"/>. A key bound with
/// scale +1 pushes the axis to 1 while held, one with −1 to −1; a stick axis adds its deflection.
/// </summary>
public readonly record struct AxisTerm(string Control, float Scale)
{
    /// <summary>The term as a settings file writes it: "+Key.D", "-Key.A", "Pad.LeftX", "0.5*Pad.RightX".</summary>
    public override string ToString() => Scale switch
    {
        1f => Control.StartsWith(DeviceControl.PadPrefix, StringComparison.Ordinal) ? Control : "+" + Control,
        -1f => "-" + Control,
        _ => Scale.ToString("0.###", System.Globalization.CultureInfo.InvariantCulture) + "*" + Control,
    };
}
