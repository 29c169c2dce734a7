namespace Korvane;

// Animation-event relays: clips call these by name on the character's node; the weapon and throw systems listen.
public sealed partial class PlayerAtts
{
    /// <summary>Raised by the clip event "NewClipInLeftHand".</summary>
    public event AnimTrgFuncHandler? onNewClipInLeftHand;

    /// <summary>Raised by the clip event "ReloadDone".</summary>
    public event AnimTrgFuncHandler? onReloadDone;

    /// <summary>Raised by the clip event "NewClipOffLeftHand".</summary>
    public event AnimTrgFuncHandler? onNewClipOffLeftHand;

    /// <summary>Raised by the clip event "IsHandOnGun".</summary>
    public event AnimTrgFuncHandler? onIsHandOnGun;

    /// <summary>Raised by the clip event "IsHandAwayFromGun".</summary>
    public event AnimTrgFuncHandler? onIsHandAwayFromGun;

    /// <summary>Raised by the clip event "GunPartReloadDone".</summary>
    public event AnimTrgFuncHandler? onGunPartReloadDone;

    /// <summary>Raised by the clip event "IsHandOnBomb"; the throw system adds itself.</summary>
    public AnimTrgFuncHandler? onIsHandOnBomb;

    /// <summary>Raised by the clip event "IsHandOffBomb"; the throw system adds itself.</summary>
    public AnimTrgFuncHandler? onIsHandOffBomb;

    /// <summary>Clip event relay: raises <see cref="onNewClipInLeftHand"/>.</summary>
    public void NewClipInLeftHand() => onNewClipInLeftHand?.Invoke();

    /// <summary>Clip event relay: raises <see cref="onReloadDone"/>.</summary>
    public void ReloadDone() => onReloadDone?.Invoke();

    /// <summary>Clip event relay: raises <see cref="onNewClipOffLeftHand"/>.</summary>
    public void NewClipOffLeftHand() => onNewClipOffLeftHand?.Invoke();

    /// <summary>Clip event relay: raises <see cref="onIsHandOnGun"/>.</summary>
    public void IsHandOnGun() => onIsHandOnGun?.Invoke();

    /// <summary>Clip event relay: raises <see cref="onIsHandAwayFromGun"/>.</summary>
    public void IsHandAwayFromGun() => onIsHandAwayFromGun?.Invoke();

    /// <summary>Clip event relay: raises <see cref="onGunPartReloadDone"/>.</summary>
    public void GunPartReloadDone() => onGunPartReloadDone?.Invoke();

    /// <summary>Clip event relay: raises <see cref="onIsHandOnBomb"/>.</summary>
    public void IsHandOnBomb() => onIsHandOnBomb?.Invoke();

    /// <summary>Clip event relay: raises <see cref="onIsHandOffBomb"/>.</summary>
    public void IsHandOffBomb() => onIsHandOffBomb?.Invoke();

    /// <summary>Shows an information text on the scene's HUD; dropped when the scene has none.</summary>
    public void TryPrintInformationText(string id, float timer, string text) =>
        FindInScene<IInformationTextCanvas>()?.PrintInformationText(id, timer, text);

    /// <summary>Shows an information text placed in the world; dropped when the scene has no HUD.</summary>
    public void TryPrintWorldInformationText(string id, float timer, string text, Vec3 position, Quat rotation) =>
        FindInScene<IInformationTextCanvas>()?.PrintWorldInformationText(id, timer, text, position, rotation);
}
