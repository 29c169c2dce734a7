using Korvane.Content.Animation;
using Korvane.Content.Weapons;
using Korvane.Platform.Scenes;
using Korvane.Player;

namespace Korvane.Content.Scenes;

/// <summary>
/// What the player needs to throw: the throw layer with the throw system in his graph, a throw style whose camera
/// pulls back a little and up while aiming so the arc and its landing marker stay in view, the grenade layer's
/// collision rules in the scene, and the grenades the yard hands him (a mission hands out the ones he owns).
/// </summary>
public static class PlayerThrowing
{
    /// <summary>Grenades the yard's player carries: frags, impact and sticky grenades.</summary>
    public static readonly (GrenadeKind Kind, int Count)[] YardGrenades = { (GrenadeKind.Frag, 10), (GrenadeKind.Impact, 4), (GrenadeKind.Sticky, 4) };

    /// <summary>The most grenades of one kind a bag holds.</summary>
    public const int MaxCarryCount = 15;

    /// <summary>Adds the throw layer and the throw system to <paramref name="slots"/>.</summary>
    public static PlayerGraphSlots WithThrowing(this PlayerGraphSlots slots)
    {
        slots.ThrowLayer = layer => ThrowLayer.Build(layer, () => new ThrowCSMB());
        return slots;
    }

    /// <summary>The throw styles: one, the default.</summary>
    public static List<ThrowStyle> Styles() => new()
    {
        new ThrowStyle
        {
            throwProps = new ThrowProps
            {
                cameraProps = new ThirdPersonCameraParams { AddedThirdPersonOffset = new Vec3(0.1f, 0.35f, -0.8f), AddedFieldOfView = 4f },
            },
        },
    };

    /// <summary>
    /// Gives the player's hub in <paramref name="scene"/> its throw styles; the grenades come from the level (the yard
    /// grants its own, a mission those the player owns).
    /// </summary>
    public static void Equip(Scene scene, PlayerAtts atts)
    {
        Grenades.PrepareScene(scene);
        atts.throwingStyles = Styles();
    }

    /// <summary>Hands the yard's grenades to <paramref name="player"/> (a player built by <see cref="PlayerSetup"/>).</summary>
    public static void GrantYardGrenades(SceneNode player)
    {
        var atts = player.GetComponent<PlayerAtts>();
        if (atts == null) return;
        // Before the scene goes live the throw system has not read the bags yet: they go straight into the list.
        var throwing = atts.ThrowSystem();
        foreach (var (kind, count) in YardGrenades)
        {
            if (throwing?.player != null) throwing.GrantThrowables(Grenades.Shared[kind], count, MaxCarryCount);
            else atts.throwableBag.Add(new ThrowableBag(Grenades.Shared[kind], count, MaxCarryCount));
        }
    }

    /// <summary>
    /// Gives <paramref name="player"/> the grenades an owned grenade item brings to a mission: his first bag holds
    /// <paramref name="count"/> frags, however many he used before (a bag is made when he has none).
    /// </summary>
    public static void GrantMissionGrenades(SceneNode player, int count)
    {
        var atts = player.GetComponent<PlayerAtts>();
        if (atts == null) return;
        if (atts.throwableBag.Count == 0) atts.throwableBag.Add(new ThrowableBag(Grenades.Shared[GrenadeKind.Frag], count, MaxCarryCount));
        else atts.throwableBag[0].haveCount = count;
    }
}
