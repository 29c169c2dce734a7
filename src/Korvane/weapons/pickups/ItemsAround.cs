using Korvane.Common;
using Korvane.Platform.Diagnostics;
using Korvane.Platform.Physics;
using Korvane.Platform.Rendering;
using Korvane.Platform.Scenes;

namespace Korvane.Player;

/// <summary>
/// The trigger volume on the character's child "ItemChecker": keeps the guns lying inside it, picks the one the
/// camera looks at most directly as <see cref="BestPickable"/>, and remembers the supply box the character stands at.
/// The weapon system does the taking.
/// </summary>
public sealed class ItemsAround : Component, ITriggerListener
{
    /// <summary>Layers of the objects the volume notices (leaving is noticed on any layer).</summary>
    public LayerMask layerMask = LayerMask.Everything;

    /// <summary>The guns inside the volume.</summary>
    public List<SceneNode> collectableWeapons = new();

    /// <summary>The gun the player would pick up, or null.</summary>
    public SceneNode? BestPickable { get; private set; }

    /// <summary>The supply box the character stands at, or null.</summary>
    public SupplyBox? CAmmoBag { get; private set; }

    /// <summary>The grenades lying at the character's feet, or null.</summary>
    public LyingThrowable? CThrowable { get; private set; }

    [NoClone] private SceneNode? playerCamTransform;
    [NoClone] private PlayerAtts? owner;

    /// <inheritdoc />
    protected override void OnStart()
    {
        // The death turns every collider under the character solid for the ragdoll; this volume would become a
        // solid ball round the body, so it goes off with him.
        owner = Node.GetComponentInParent<PlayerAtts>();
        if (owner != null) owner.onPlayerDead += OnOwnerDead;
        playerCamTransform = Scene?.FindWithTag(Camera.MainCameraTag);
        if (playerCamTransform != null) return;
        Log.Error("Needed reference not found in " + ToString());
        Node.SetActive(false);
    }

    /// <inheritdoc />
    protected override void OnDestroy()
    {
        if (owner != null) owner.onPlayerDead -= OnOwnerDead;
    }

    private void OnOwnerDead() => Node.SetActive(false);

    /// <inheritdoc />
    protected override void OnFixedUpdate()
    {
        // A gun destroyed while lying inside may never send its leave notice; it must not stay pickable.
        collectableWeapons.RemoveAll(static n => n == null || !n.IsAlive);
        if (collectableWeapons.Count == 0 || playerCamTransform == null || !playerCamTransform.IsAlive) return;

        var origin = playerCamTransform.Position;
        var forward = playerCamTransform.Forward;
        SceneNode? best = null;
        float bestDistance = float.PositiveInfinity;
        foreach (var gun in collectableWeapons)
        {
            var collider = gun.GetComponent<Collider>();
            if (collider == null || !collider.Enabled) continue;
            float offRay = Vec3.Cross(forward, gun.Position - origin).Length();
            if (offRay >= bestDistance) continue;
            bestDistance = offRay;
            best = gun;
        }

        if (best != null) BestPickable = best;
    }

    /// <summary>
    /// Forgets <paramref name="gun"/> at once (the weapon system took it), so the same press cannot find it again
    /// before its leave notice arrives.
    /// </summary>
    public void Forget(SceneNode gun)
    {
        collectableWeapons.Remove(gun);
        if (BestPickable == gun) BestPickable = null;
    }

    /// <inheritdoc />
    public void OnTriggerEnter(Collider other) => Notice(other);

    /// <inheritdoc />
    public void OnTriggerStay(Collider other) => Notice(other);

    /// <inheritdoc />
    public void OnTriggerExit(Collider other)
    {
        var node = other.Node;
        if (node.GetComponent<GunAtt>() != null)
        {
            collectableWeapons.Remove(node);
            if (collectableWeapons.Count == 0 || BestPickable == node) BestPickable = null;
        }

        // Leaving one box while another still touches the volume must not lose that one.
        var box = node.GetComponent<SupplyBox>();
        if (box != null && box == CAmmoBag) CAmmoBag = null;
        var lying = node.GetComponent<LyingThrowable>();
        if (lying != null && lying == CThrowable) CThrowable = null;
    }

    private void Notice(Collider other)
    {
        var node = other.Node;
        if (!layerMask.Contains(node.Layer)) return;
        if (node.GetComponent<GunAtt>() != null && !collectableWeapons.Contains(node)) collectableWeapons.Add(node);
        var box = node.GetComponent<SupplyBox>();
        if (box != null) CAmmoBag = box;
        var lying = node.GetComponent<LyingThrowable>();
        if (lying != null && lying.IsAlive) CThrowable = lying;
    }
}
