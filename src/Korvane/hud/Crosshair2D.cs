using Korvane.Common;
using Korvane.Platform.Diagnostics;
using Korvane.Platform.LinearMath;
using Korvane.Platform.Scenes;
using Korvane.Platform.UI;

namespace Korvane.Player.Hud;

/// <summary>
/// The aiming crosshair in the middle of the screen: copies of the gun's crosshair picture in a ring that opens with
/// each shot by the gun's spread and closes again over time, fading in on an aim and out after it. Sits on a node
/// of a screen canvas; the pieces are its children.
/// </summary>
public sealed class Crosshair2D : Component
{
    /// <summary>The picture of a gun without its own.</summary>
    public UiSprite? defaultCrosshair2D;

    /// <summary>Pieces of a gun without its own picture.</summary>
    public int defaultCrosshairCount = 4;

    /// <summary>Cap of the ring's closing rate.</summary>
    public float maxSpace = 50f;

    /// <summary>Ring growth per shot, per unit of the gun's spread amount.</summary>
    public float spaceMultiplierPerShot = 0.2f;

    /// <summary>Closing rate, per unit of the gun's spread recovery.</summary>
    public float spaceDecreaseSpeedMultiplier = 0.3f;

    /// <summary>Rate of the fade in after an aim.</summary>
    public float fadeInSpeed = 0.5f;

    /// <summary>Rate of the fade out after an aim ends.</summary>
    public float fadeOutSpeed = 0.5f;

    /// <summary>The pieces' opacity when fully faded in.</summary>
    public float maxFadeInAlpha = 1f;

    /// <summary>Size of a piece, in canvas units.</summary>
    public float crosshairScale = 10f;

    /// <summary>Radius of the closed ring.</summary>
    public float crosshairStartSpace = 5f;

    /// <summary>Ring radius per unit of the gun's base spread.</summary>
    public float immutedSpaceMultiplier = 1f;

    /// <summary>The pieces' colour (its alpha is scaled by the fade).</summary>
    public UiColor color = new(1f, 1f, 1f, 0.9f);

    [NoClone] private WeaponCSMB? weaponSystem;
    [NoClone] private UiSprite? cCrosshairSprite;
    [NoClone] private float alphaTarget;
    [NoClone] private float cAlpha;
    [NoClone] private bool chEnabled;
    [NoClone] private readonly List<UiImage> images = new();
    [NoClone] private int cCrosshairCount;
    [NoClone] private float additionalFireSpace;
    [NoClone] private float cImmutedSpread;
    [NoClone] private float gunRecoverSpeed;
    [NoClone] private PlayerAtts? hub;
    [NoClone] private bool started;

    /// <summary>The pieces on show (from a pull-out to a holster or drop).</summary>
    public IReadOnlyList<UiImage> Images => images;

    /// <summary>The spread added by firing, in canvas units.</summary>
    public float AdditionalFireSpace => additionalFireSpace;

    /// <summary>The ring's radius now.</summary>
    public float RingRadius => additionalFireSpace + crosshairStartSpace + cImmutedSpread * immutedSpaceMultiplier;

    /// <summary>The fade value, 0 … 1.</summary>
    public float FadeAlpha => cAlpha;

    /// <summary>True while the ring moves (from an aim to the end of the fade out that follows it).</summary>
    public bool IsActive => chEnabled;

    /// <summary>True while the pieces can be seen.</summary>
    public bool IsShown => images.Count > 0 && cAlpha * maxFadeInAlpha > 0.01f;

    /// <inheritdoc />
    protected override void OnStart()
    {
        hub = Scene!.FindWithTag(PlayerNodeNames.PlayerTag)?.GetComponent<PlayerAtts>();
        if (hub == null)
        {
            Node.SetActive(false);
            Log.Error("Needed reference not found on:" + ToString());
            return;
        }

        cCrosshairCount = defaultCrosshairCount;
        cCrosshairSprite = defaultCrosshair2D;
        images.Clear();
        if (cCrosshairCount <= 1) additionalFireSpace = 0f;
        started = true;
        TryBind();
    }

    /// <inheritdoc />
    protected override void OnDestroy()
    {
        if (weaponSystem == null) return;
        var e = weaponSystem.Events;
        e.onWeaponFire -= OnWeaponFire;
        e.onWeaponPullOut -= OnWeaponPullOut;
        e.onWeaponHolster -= OnWeaponHolster;
        e.onDropWeapon -= OnWeaponDrop;
        e.onWeaponAim -= OnWeaponAim;
        e.onWeaponUnAim -= OnWeaponUnAim;
    }

    // The weapon system comes with the character's graph, which may start after this crosshair.
    private void TryBind()
    {
        if (weaponSystem != null || hub == null) return;
        weaponSystem = hub.WeaponSystem();
        if (weaponSystem == null) return;
        var e = weaponSystem.Events;
        e.onWeaponFire += OnWeaponFire;
        e.onWeaponPullOut += OnWeaponPullOut;
        e.onWeaponHolster += OnWeaponHolster;
        e.onDropWeapon += OnWeaponDrop;
        e.onWeaponAim += OnWeaponAim;
        e.onWeaponUnAim += OnWeaponUnAim;
    }

    /// <summary>A gun is drawn: its picture, count and spreads; a new ring, hidden.</summary>
    public void OnWeaponPullOut(GunAtt? gun)
    {
        if (gun == null) return;
        gunRecoverSpeed = gun.spreadRecoverSpeed;
        bool own = gun.crosshair2D != null;
        cCrosshairSprite = own ? gun.crosshair2D : defaultCrosshair2D;
        cCrosshairCount = own ? gun.crosshairCount : defaultCrosshairCount;
        cImmutedSpread = MathF.Max(gun.immutedSpreadMax.X, gun.immutedSpreadMax.Y);
        if (cCrosshairCount <= 1)
        {
            additionalFireSpace = 0f;
            cImmutedSpread = 0f;
        }

        DestroyImages();
        CreateImages();
        cAlpha = 0f;
        chEnabled = false;
        ApplyOpacity();
    }

    /// <summary>A shot widens the ring by the gun's spread amount.</summary>
    public void OnWeaponFire(GunAtt? gun)
    {
        if (cCrosshairCount < 2 || gun == null)
        {
            additionalFireSpace = 0f;
            return;
        }

        additionalFireSpace += gun.spreadAmount * spaceMultiplierPerShot;
    }

    /// <summary>An aim starts: closed ring, fading in.</summary>
    public void OnWeaponAim(GunAtt? gun)
    {
        additionalFireSpace = 0f;
        chEnabled = true;
        alphaTarget = 1f;
    }

    /// <summary>The aim ended: fading out.</summary>
    public void OnWeaponUnAim(GunAtt? gun) => alphaTarget = 0f;

    /// <summary>The gun went away: the ring is removed at once.</summary>
    public void OnWeaponHolster(GunAtt? gun) => ClearRing();

    /// <summary>The gun was dropped: the ring is removed at once.</summary>
    public void OnWeaponDrop(GunAtt? dropped, GunAtt? next) => ClearRing();

    /// <inheritdoc />
    protected override void OnLateUpdate()
    {
        if (!started) return;
        TryBind();
        if (cCrosshairSprite == null || !chEnabled) return;
        if (cAlpha < 0.01f && alphaTarget == 0f)
        {
            ApplyOpacity();
            chEnabled = false;
            return;
        }

        float dt = Clock.DeltaTime;
        cAlpha = KMath.Lerp(cAlpha, alphaTarget, dt * (alphaTarget > 0.5f ? fadeInSpeed : fadeOutSpeed));
        additionalFireSpace = KMath.Lerp(additionalFireSpace, 0f, dt * MathF.Min(maxSpace, gunRecoverSpeed * spaceDecreaseSpeedMultiplier));
        ApplyOpacity();
        if (images.Count == 1) return; // a single piece stays where it was made
        for (int i = 0; i < images.Count; i++) PlaceImage(i);
    }

    /// <summary>The angle of piece <paramref name="index"/> of <paramref name="count"/>, in whole degrees.</summary>
    public static int AngleOf(int index, int count) => index * 360 / (count < 2 ? 1 : count);

    private void ClearRing()
    {
        cCrosshairSprite = defaultCrosshair2D;
        cCrosshairCount = defaultCrosshairCount;
        DestroyImages();
        chEnabled = false;
    }

    private void CreateImages()
    {
        if (cCrosshairSprite == null) return;
        for (int i = 0; i < cCrosshairCount; i++)
        {
            var node = Scene!.CreateNode("Crosshair:" + i.ToString(System.Globalization.CultureInfo.InvariantCulture), Node);
            RectTransform.Of(node).Place(new Vec2(0.5f, 0.5f), Vec2.Zero, new Vec2(crosshairScale, crosshairScale));
            var image = node.AddComponent<UiImage>(im =>
            {
                im.Sprite = cCrosshairSprite;
                im.RaycastTarget = false;
                im.PreserveAspect = true;
            });
            images.Add(image);
            PlaceImage(i);
        }
    }

    private void PlaceImage(int i)
    {
        var image = images[i];
        int angle = AngleOf(i, cCrosshairCount);
        float rad = angle * MathF.PI / 180f;
        image.Rotation = angle;
        image.Node.LocalRotation = KMath.Euler(0f, 0f, angle);
        // Up turned counter-clockwise by the angle: 0 is above the centre, 90 to its left.
        var dir = new Vec2(-MathF.Sin(rad), MathF.Cos(rad));
        image.RectTransform.AnchoredPosition = dir * RingRadius;
    }

    private void DestroyImages()
    {
        foreach (var image in images)
            if (image.IsAlive) Destroy(image.Node);
        images.Clear();
    }

    // The fade value sets the pieces' opacity, up to maxFadeInAlpha.
    private void ApplyOpacity()
    {
        float a = Math.Clamp(cAlpha, 0f, 1f) * maxFadeInAlpha * color.A;
        foreach (var image in images) image.Color = color.WithAlpha(a);
    }
}
