using Korvane.Common;
using Korvane.Platform.Animation;
using Korvane.Platform.Scenes;
using Korvane.Player.Triggers;
using P = Korvane.Player.PlayerAnimParams;

namespace Korvane.Player;

// The modification view: with a gun that takes parts in hand, the camera flies close to the gun, the character stands
// still, and the swipes (or their keys) walk the holders and the learned parts that fit the focused one; each change
// refits the gun at the end of the frame.
public sealed partial class WeaponCSMB
{
    /// <summary>Priority of the modification view's claims: above everything but death.</summary>
    public const short c_modifyPriority = -1;

    private static readonly int ModifyWeaponHash = AnimGraph.StringToHash(P.ModifyWeapon);

    private int currentFocusedHolderIndex;
    private readonly List<GunPart> partPrefabsForThisIndex = new();
    private GunPart? activeChildPart;
    private int activeIndex = -1;

    /// <summary>Whether the modification view is open (the graph's "Modify Weapon").</summary>
    public bool IsModifying => animator != null && animator.GetBool(ModifyWeaponHash);

    /// <summary>The holder the modification view looks at.</summary>
    public int FocusedHolderIndex => currentFocusedHolderIndex;

    /// <summary>The learned parts that fit the focused holder, in learned order.</summary>
    public IReadOnlyList<GunPart> KnownPartsForFocusedHolder => partPrefabsForThisIndex;

    /// <summary>The part fitted to the focused holder, or null.</summary>
    public GunPart? ActiveChildPart => activeChildPart;

    /// <summary>The fitted part's place in <see cref="KnownPartsForFocusedHolder"/>; -1 for none.</summary>
    public int ActivePartIndex => activeIndex;

    /// <summary>Appends the template of every fitted part of <paramref name="gun"/> to the player's learned parts, once each.</summary>
    public static void LearnGunParts(PlayerAtts? player, ModifiableGun? gun)
    {
        if (player == null || gun == null || gun.Node == null) return;
        player.learnedGunPartPrefabs ??= new List<GunPart>();
        var parts = gun.FittedParts;
        for (int i = 0; i < parts.Count; i++)
        {
            var template = parts[i]?.partPrefab?.GetComponent<GunPart>();
            if (template != null && !player.learnedGunPartPrefabs.Contains(template)) player.learnedGunPartPrefabs.Add(template);
        }
    }

    /// <summary>
    /// The learned parts (in learned order) that holder <paramref name="holderIndex"/> of <paramref name="gun"/>
    /// lists; a part listed under two entries comes twice. Empty for a holder that does not exist.
    /// </summary>
    public static List<GunPart> GetKnownPartPrefabsForWeaponIndex(ModifiableGun? gun, int holderIndex, List<GunPart>? learnedGunParts)
    {
        var list = new List<GunPart>();
        FillKnownParts(gun, holderIndex, learnedGunParts, list);
        return list;
    }

    private static void FillKnownParts(ModifiableGun? gun, int holderIndex, List<GunPart>? learned, List<GunPart> into)
    {
        into.Clear();
        var holders = gun?.partHolders;
        if (holders == null || learned == null || holderIndex < 0 || holderIndex >= holders.Count || holders[holderIndex] == null) return;
        var entries = holders[holderIndex].compatibleParts;
        foreach (var part in learned)
        {
            if (part == null) continue;
            foreach (var entry in entries)
                if (entry?.prefab != null && entry.prefab == part.Node) into.Add(part);
        }
    }

    /// <summary>The part fitted to holder <paramref name="focusedIndex"/> of <paramref name="gun"/> (by its entries, in order), or null.</summary>
    public static GunPart? GetActiveChildGunPart(ModifiableGun? gun, int focusedIndex)
    {
        var holders = gun?.partHolders;
        if (holders == null || focusedIndex < 0 || focusedIndex >= holders.Count || holders[focusedIndex] == null) return null;
        var fitted = gun!.FittedParts;
        foreach (var entry in holders[focusedIndex].compatibleParts)
        {
            if (entry?.prefab == null) continue;
            for (int i = 0; i < fitted.Count; i++)
                if (fitted[i] != null && fitted[i].IsAlive && fitted[i].partPrefab == entry.prefab) return fitted[i];
        }

        return null;
    }

    /// <summary>The place of <paramref name="partPrefab"/> in <paramref name="knownPartPrefabs"/>, or -1.</summary>
    public static int GetActiveIndexInKnownParts(IReadOnlyList<GunPart>? knownPartPrefabs, GunPart? partPrefab)
    {
        if (knownPartPrefabs == null || partPrefab == null) return -1;
        for (int i = 0; i < knownPartPrefabs.Count; i++)
            if (knownPartPrefabs[i] == partPrefab) return i;
        return -1;
    }

    /// <summary>
    /// Opens the modification view on the modify button, when allowed and the gun in hand takes parts: the character
    /// stands still, cover and throwing are off, the look-at is off and the camera flies to the gun. True when it opened.
    /// </summary>
    public bool ModifyWeaponTrigger()
    {
        var input = userInput;
        var hub = player;
        var gun = cGunAtt;
        if (input == null || hub == null || gun == null || CFireProps == null || !input.m_ChangeGunPartsDown || !Trigger(WeaponSystemTriggers.ct_Modify))
            return false;
        var modifiable = gun.Node.GetComponent<ModifiableGun>();
        if (modifiable == null || modifiable.partHolders.Count == 0 || transform == null) return false;
        // Spent here, so the same press does not close the view on its first frame.
        input.m_ChangeGunPartsDown = false;

        hub.SmbLoco?.TriggS?.Override(c_overrideKeyModifying, c_modifyPriority, new LocomotionSystemTriggers(false));
        hub.SmbCover?.TriggS?.Override(c_overrideKeyModifying, c_modifyPriority, new CoverSystemTriggers(false));
        hub.SmbThrow?.TriggS?.Override(c_overrideKeyModifying, c_modifyPriority, new ThrowSystemTriggers(false));
        var look = hub.SmbLookIK;
        look?.OverrideToDeactivateLookAt(new DeactivatedLookAtParams(look.HasBindedLookIKStyleToWeaponStyle(gun.gunStyle)), c_modifyPriority, c_overrideKeyModifying);
        if (playerCamera != null && !playerCamera.IsOverridenWithKey(c_overrideKeyModifying))
            playerCamera.OverrideCamera(new FocusCameraParams(CFireProps.focusCamModifierWeaponModify, transform, gun.Node), c_modifyPriority, c_overrideKeyModifying);
        animator?.SetBool(ModifyWeaponHash, true);
        return true;
    }

    /// <summary>
    /// Closes the modification view when modifying is no longer allowed or the modify button is pressed again: every
    /// claim it placed is released, so the camera and the controls are as before. True when it closed.
    /// </summary>
    public bool UnModifyWeaponTrigger()
    {
        var input = userInput;
        if (input == null) return false;
        if (Trigger(WeaponSystemTriggers.ct_Modify) && !input.m_ChangeGunPartsDown) return false;
        input.m_ChangeGunPartsDown = false;
        ReleaseModifyClaims();
        animator?.SetBool(ModifyWeaponHash, false);
        return true;
    }

    private void ReleaseModifyClaims()
    {
        var hub = player;
        ReleaseIfPresent(hub?.SmbLoco?.TriggS, c_overrideKeyModifying);
        ReleaseIfPresent(hub?.SmbCover?.TriggS, c_overrideKeyModifying);
        ReleaseIfPresent(hub?.SmbThrow?.TriggS, c_overrideKeyModifying);
        var look = hub?.SmbLookIK;
        if (look != null && look.IsOverridenWithKey(c_overrideKeyModifying)) look.ReleaseOverrideLookAt(c_overrideKeyModifying);
        if (playerCamera != null && playerCamera.IsOverridenWithKey(c_overrideKeyModifying)) playerCamera.ReleaseOverride(c_overrideKeyModifying);
    }

    private void OnModifyingStateEnter(GunAtt? gun)
    {
        // The right hand holds the gun up to the camera; the left is free (placed aside by the IK pass).
        SetLayerWeightAndHandIKTargets(GetHandTarget(true, gun), GetHandTarget(false, gun), 1f, 0f);
        currentFocusedHolderIndex = 0;
        var modifiable = gun?.Node.GetComponent<ModifiableGun>();
        if (modifiable == null) return;
        LearnGunParts(player, modifiable);
        FocusHolder(modifiable);
    }

    private void OnModifyingStateUpdate(AnimGraph graph, bool inTransition)
    {
        if (inTransition) return;
        if (UnModifyWeaponTrigger()) return;
        var input = userInput;
        var modifiable = cGunAtt?.Node.GetComponent<ModifiableGun>();
        if (input == null || modifiable == null || modifiable.partHolders.Count == 0) return;

        if (input.m_MenuUpDown || input.m_MenuDownDown)
        {
            bool up = input.m_MenuUpDown;
            input.m_MenuUpDown = input.m_MenuDownDown = false;
            CycleParts(modifiable, up);
        }

        if (input.m_MenuRightDown || input.m_MenuLeftDown)
        {
            int step = input.m_MenuRightDown ? 1 : -1;
            input.m_MenuRightDown = input.m_MenuLeftDown = false;
            int count = modifiable.partHolders.Count;
            currentFocusedHolderIndex = ((currentFocusedHolderIndex + step) % count + count) % count;
            FocusHolder(modifiable);
        }
    }

    // Rebuilds the known list for the focused holder, points the camera at it and finds what is fitted there.
    private void FocusHolder(ModifiableGun modifiable)
    {
        var holders = modifiable.partHolders;
        if (currentFocusedHolderIndex >= holders.Count) currentFocusedHolderIndex = 0;
        FillKnownParts(modifiable, currentFocusedHolderIndex, player?.learnedGunPartPrefabs, partPrefabsForThisIndex);
        var holder = holders[currentFocusedHolderIndex];
        var look = holder?.holderTransform ?? modifiable.Node;
        if (playerCamera != null && CFireProps != null && transform != null && playerCamera.IsOverridenWithKey(c_overrideKeyModifying))
            playerCamera.ChangePointerOfCamModderWithID(new FocusCameraParams(CFireProps.focusCamModifierWeaponModify, transform, look), c_overrideKeyModifying);
        activeChildPart = GetActiveChildGunPart(modifiable, currentFocusedHolderIndex);
        activeIndex = GetActiveIndexInKnownParts(partPrefabsForThisIndex, activeChildPart?.partPrefab?.GetComponent<GunPart>());
    }

    private void CycleParts(ModifiableGun modifiable, bool up)
    {
        var holder = modifiable.partHolders[currentFocusedHolderIndex];
        if (holder == null) return;
        int count = partPrefabsForThisIndex.Count;
        bool allowEmpty = holder.allowEmpty;
        if (!(count > 0 && allowEmpty) && !(!allowEmpty && count > 1)) return;

        int lowest = allowEmpty ? -1 : 0;
        int next = up ? activeIndex + 1 : activeIndex - 1;
        if (next > count - 1) next = lowest;
        if (next < lowest) next = count - 1;
        activeIndex = next;

        if (activeChildPart != null && activeChildPart.IsAlive) modifiable.Scene?.Destroy(activeChildPart.Node);
        activeChildPart = null;
        if (activeIndex >= 0)
        {
            var clone = modifiable.CreateClonePart(partPrefabsForThisIndex[activeIndex].Node);
            activeChildPart = clone?.GetComponent<GunPart>();
        }

        modifiable.StartSequence(modifiable.ManageNextFrame());
    }
}
