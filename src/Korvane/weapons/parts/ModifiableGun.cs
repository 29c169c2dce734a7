using Korvane.Common;
using Korvane.Platform.Scenes;
using Korvane.Platform.Time;

namespace Korvane;

/// <summary>
/// Beside <see cref="GunAtt"/> on a gun assembled from parts: finds the fitted parts and exposes what they add. For
/// now that is the flashlight (<see cref="FlashLightOnOff"/>) and the secondary-fire part (<see cref="SecFireGp"/>);
/// the parts that change how the gun fires are read by the modification work.
/// </summary>
public sealed class ModifiableGun : Component
{
    /// <summary>The rate of the secondary shot timer when no part sets one.</summary>
    public const float DefaultSecFireSpeed = 0.1f;

    [NoClone] private GPFlashlight? flashLight;
    [NoClone] private readonly List<GunPart> _parts = new();

    /// <summary>The fitted secondary-fire part, or null.</summary>
    public GPSecondaryFire? SecFireGp { get; private set; }

    /// <summary>The rate of the secondary shot timer.</summary>
    public float SecFireSpeed { get; private set; } = DefaultSecFireSpeed;

    /// <summary>The fitted flashlight, or null.</summary>
    public GPFlashlight? FlashLight => flashLight;

    /// <summary>Whether a fitted flashlight is shining.</summary>
    public bool IsFlashLightOn => flashLight?.childFlashlight != null && flashLight.childFlashlight.ActiveSelf;

    /// <inheritdoc />
    protected override void OnCreate() => ManageParts();

    /// <summary>Reads the fitted parts again: every part on the gun and its active descendants, in hierarchy order.</summary>
    public void ManageParts()
    {
        flashLight = null;
        SecFireGp = null;
        SecFireSpeed = DefaultSecFireSpeed;
        _parts.Clear();
        CollectParts(Node, _parts);
        foreach (var part in _parts)
        {
            var light = part.Node.GetComponent<GPFlashlight>();
            if (light != null) flashLight = light;
            var secondary = part.Node.GetComponent<GPSecondaryFire>();
            if (secondary != null)
            {
                SecFireGp = secondary;
                SecFireSpeed = secondary.fireSpeed;
            }
        }
    }

    /// <summary>Waits for the end of the frame (so a part swapped this frame is in place), then reads the parts again.</summary>
    public System.Collections.IEnumerator ManageNextFrame()
    {
        yield return Wait.EndOfFrame;
        ManageParts();
    }

    /// <summary>Toggles a fitted flashlight's light and plays its on or off click at the gun.</summary>
    public void FlashLightOnOff()
    {
        var light = flashLight?.childFlashlight;
        if (flashLight == null || light == null || !light.IsAlive) return;
        bool wasOn = light.ActiveSelf;
        light.SetActive(!wasOn);
        var click = wasOn ? flashLight.turnOffAudioPrefab : flashLight.turnOnAudioPrefab;
        if (click != null && Scene != null) Scene.Instantiate(click, Node.Position, Quat.Identity);
    }

    private static void CollectParts(SceneNode node, List<GunPart> into)
    {
        var part = node.GetComponent<GunPart>();
        if (part != null) into.Add(part);
        foreach (var child in node.Children)
            if (child.ActiveSelf) CollectParts(child, into);
    }
}
