using Korvane.Platform.Rendering;
using Korvane.Platform.Scenes;

namespace Korvane.Player;

// In first person the camera sits inside the soldier's head: its helmet and goggles would cover the top of the view.
public sealed partial class PlayerCamera
{
    /// <summary>Distance from the head at which its parts are hidden while the camera moves into first person.</summary>
    public const float HideHeadWithin = 0.6f;

    /// <summary>Hide the character's head parts while the camera looks from inside the head.</summary>
    public bool hideHeadInFirstPerson = true;

    [NoClone] private readonly List<MeshRenderer> headRenderers = new();
    [NoClone] private SceneNode? headRenderersOf;
    [NoClone] private bool headHidden;

    /// <summary>True while the head's parts are hidden from the first-person view.</summary>
    public bool IsHeadHidden => headHidden;

    private void UpdateHeadVisibility()
    {
        var head = positionFreeLookTransform;
        // Without a head bone the camera sits at the character's own node: hiding its subtree would hide him whole.
        if (head == null || head == playerNode) return;
        if (headRenderersOf != head)
        {
            ShowHead();
            headRenderers.Clear();
            head.GetComponentsInChildren(headRenderers);
            headRenderersOf = head;
        }

        bool inside = cameraType == CamType.FirstPerson ||
                      (cameraType == CamType.ThirdPersonToFirstPersonTransition && Vec3.Distance(Node.Position, FreeLookPoint()) < HideHeadWithin);
        bool hide = hideHeadInFirstPerson && inside;
        if (hide == headHidden) return;
        if (hide) SetHeadRenderers(false);
        else ShowHead();
    }

    private void ShowHead()
    {
        if (!headHidden) return;
        SetHeadRenderers(true);
    }

    private void SetHeadRenderers(bool visible)
    {
        for (int i = 0; i < headRenderers.Count; i++)
            if (headRenderers[i].IsAlive) headRenderers[i].Enabled = visible;
        headHidden = !visible;
    }
}
