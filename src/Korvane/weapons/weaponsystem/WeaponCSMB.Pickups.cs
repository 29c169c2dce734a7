using System.Globalization;
using Korvane.Common;
using Korvane.Platform.Audio;
using Korvane.Platform.Scenes;
using Korvane.Player.Triggers;

namespace Korvane.Player;

// Picking up: guns lying in the item checker's volume (on the use button), the cartridges of those guns (on their
// own), and ammunition at a supply box (on the use button). Each press is spent by the pick-up it causes, since the
// input's one-frame flags can live for several frames and one press must not take two guns or fill twice.
public sealed partial class WeaponCSMB
{
    /// <summary>Start of the id of the hint at a gun that can be picked up (the gun node's name follows).</summary>
    public const string CollectingWeaponInfoId = "Collecting Weapon";

    /// <summary>Start of the hint at a gun or supply that can be taken (the gun's or type's name follows).</summary>
    public const string PressUseToCollectText = "Press use button to collect :";

    /// <summary>Id of the text shown when the use button is pressed at a gun while the hands are full.</summary>
    public const string MaxCarryCountInfoId = "Max carry count reached";

    /// <summary>Start of the text shown when the use button is pressed at a gun while the hands are full.</summary>
    public const string MaxCarryCountText = "You can't carry more weapon, drop your weapon to collect :";

    /// <summary>Id of the hint at a supply box holding ammunition the player has room for.</summary>
    public const string PressUseToCollectAmmoInfoId = "Press use to collect ammo";

    /// <summary>Id of the text shown when a bag is already full.</summary>
    public const string CantCollectAmmoInfoId = "Can't Collect Ammo";

    /// <summary>Start of the text shown when a bag is already full (the type's name follows).</summary>
    public const string MaxCarryCapacityText = "Max carry capacity :";

    /// <summary>Start of the id of the text shown after ammunition was taken (the type's name follows).</summary>
    public const string CollectedAmmoInfoId = "Collected Ammo";

    /// <summary>Start of the text shown after ammunition was taken.</summary>
    public const string CollectedText = "Collected :";

    /// <summary>The most cartridges a bag made by a pick-up holds.</summary>
    public const int NewAmmoBagMaxCarryCount = 100;

    private readonly List<SoundEmitter> _collectSounds = new();

    /// <summary>
    /// Picks up the gun the item checker offers (<see cref="ItemsAround.BestPickable"/>) on the use button: it goes
    /// into the list right after the current gun (or becomes current when none is carried), holstered. Shows the hint
    /// while a gun can be taken and the carry-limit text when the hands are full. True when a gun was taken.
    /// </summary>
    public bool WeaponCollectTrigger()
    {
        var input = userInput;
        var hub = player;
        var items = ItemChecker();
        if (input == null || hub == null || items == null || !Trigger(WeaponSystemTriggers.ct_Collect) || items.collectableWeapons.Count == 0)
            return false;

        // The offered gun must still be lying in the volume: the offer is refreshed each physics step, so a gun
        // that just left, was destroyed or was taken is not picked up by its stale offer.
        var node = items.BestPickable;
        if (node == null || !node.IsAlive || !items.collectableWeapons.Contains(node)) return false;
        var gun = node.GetComponent<GunAtt>();
        if (gun == null) return false;
        HaveAnyWeapon();
        var weapons = hub.weapons;
        if (weapons.Contains(node)) return false;

        bool hasRoom = weapons.Count < hub.maxWeaponCarryCount;
        if (hasRoom) hub.TryPrintInformationText(CollectingWeaponInfoId + node.Name, 0.15f, PressUseToCollectText + gun.weaponName);
        if (!input.m_UseDown) return false;
        if (!hasRoom)
        {
            hub.TryPrintInformationText(MaxCarryCountInfoId, 2f, MaxCarryCountText + gun.weaponName);
            return false;
        }

        input.m_UseDown = false;
        // Placed by the current gun's node rather than the stored index, which a destroyed gun removed from the list
        // may have left pointing one too far.
        int current = cGunAtt != null ? weapons.IndexOf(cGunAtt.Node) : -1;
        if (current >= 0)
        {
            weapons.Insert(current + 1, node);
            currentWeaponIndex = current;
            if (NextWeaponIndex > current) NextWeaponIndex++;
        }
        else
        {
            weapons.Add(node);
            currentWeaponIndex = NextWeaponIndex = weapons.Count - 1;
            SetWeapon(false);
        }

        LearnGunParts(hub, node.GetComponent<ModifiableGun>());
        GunAtt.DisableRbAndCol(node);
        node.SetActive(false);
        // Kept under the character like the guns carried from the start, so it goes where he goes and not with the
        // level object it lay on.
        if (transform != null) node.SetParent(transform, worldPositionStays: true);
        items.Forget(node);
        Events.InvokeWeaponCollect(gun);
        return true;
    }

    /// <summary>Takes the cartridges out of the clips of the guns lying in the item checker's volume, as far as the bags have room.</summary>
    public void AmmoCollectTrigger()
    {
        var hub = player;
        var items = ItemChecker();
        if (hub == null || items == null || !Trigger(WeaponSystemTriggers.ct_Collect)) return;
        var lying = items.collectableWeapons;
        for (int i = 0; i < lying.Count; i++)
        {
            var node = lying[i];
            if (node == null || !node.IsAlive || hub.weapons.Contains(node)) continue;
            var gun = node.GetComponent<GunAtt>();
            // A gun without an ammunition type has nothing a bag could hold.
            if (gun == null || gun.currentClipCapacity <= 0 || gun.currentProjectilePrefab == null) continue;
            gun.currentClipCapacity -= CollectAmmo(gun.currentProjectilePrefab, gun.currentClipCapacity);
        }
    }

    /// <summary>
    /// At a supply box: on the use button, fills the bags of every type the box hands out; while a bag of such a
    /// type has room, shows the hint. The box keeps its counts.
    /// </summary>
    public void SupplyBoxAmmoCollectTrigger()
    {
        var input = userInput;
        var hub = player;
        var items = ItemChecker();
        if (input == null || hub == null || items == null || !Trigger(WeaponSystemTriggers.ct_Collect)) return;
        var box = items.CAmmoBag;
        if (box == null || !box.IsAlive) return;
        box.ammoBags ??= new List<AmmoBag>();

        bool use = input.m_UseDown, took = false;
        foreach (var offer in box.ammoBags)
        {
            var type = offer?.projectilePrefab;
            if (offer == null || type == null || offer.haveCount <= 0) continue;
            if (use)
            {
                CollectAmmo(type, offer.haveCount);
                took = true;
            }

            int index = FirstBagOf(type);
            if (index >= 0 && hub.ammoBag[index].haveCount < hub.ammoBag[index].maxCarryCount)
                hub.TryPrintInformationText(PressUseToCollectAmmoInfoId, 0.3f, PressUseToCollectText + type.projectileName);
        }

        if (SupplyBoxThrowableCollect(box, use)) took = true;

        // Spent once every type was served, so a press living on into the next frame does not report full bags.
        if (took) input.m_UseDown = false;
    }

    /// <summary>
    /// Puts up to <paramref name="count"/> cartridges of <paramref name="type"/> into the first bag of that type (a
    /// new bag of <see cref="NewAmmoBagMaxCarryCount"/> when there is none), says so and returns how many went in.
    /// </summary>
    public int CollectAmmo(ProjectileBase? type, int count)
    {
        var hub = player;
        // Nothing to take; a negative count would drain the bag.
        if (hub == null || type == null || count <= 0) return 0;
        hub.ammoBag ??= new List<AmmoBag>();
        int index = FirstBagOf(type);
        if (index < 0)
        {
            hub.ammoBag.Add(new AmmoBag(type, 0, NewAmmoBagMaxCarryCount));
            index = hub.ammoBag.Count - 1;
        }

        var bag = hub.ammoBag[index];
        int space = bag.maxCarryCount - bag.haveCount;
        if (space <= 0)
        {
            hub.TryPrintInformationText(CantCollectAmmoInfoId, 0.5f, MaxCarryCapacityText + type.projectileName);
            return 0;
        }

        int collected = Math.Min(count, space);
        bag.haveCount += collected;
        PlayCollectSound();
        Events.InvokeSupplyCollect();
        hub.TryPrintInformationText(CollectedAmmoInfoId + type.projectileName, 2.5f,
            CollectedText + collected.ToString(CultureInfo.InvariantCulture) + ", " + type.projectileName);
        return collected;
    }

    /// <summary>
    /// Plays one of the fire style's collect sounds at the character, hung under the item checker; while one still
    /// plays there, nothing more starts, so collections in quick succession sound once.
    /// </summary>
    public void PlayCollectSound()
    {
        var sounds = CFireProps?.collectAmmoSoundPrefabs;
        var checker = itemChecker;
        var scene = transform?.Scene;
        if (sounds == null || sounds.Count == 0 || checker == null || !checker.IsAlive || scene == null) return;

        _collectSounds.Clear();
        checker.GetComponentsInChildren(_collectSounds);
        foreach (var playing in _collectSounds)
            if (playing.IsPlaying) return;

        var template = sounds[scene.Random.Range(0, sounds.Count)];
        if (template == null) return;
        var sound = scene.Instantiate(template, transform!.Position, Quat.Identity);
        sound.SetParent(checker, worldPositionStays: true);
    }

    private ItemsAround? ItemChecker()
    {
        var checker = itemChecker;
        if (checker == null || !checker.IsAlive) return null;
        var items = checker.GetComponent<ItemsAround>();
        return items != null && items.IsActiveAndEnabled ? items : null;
    }
}
