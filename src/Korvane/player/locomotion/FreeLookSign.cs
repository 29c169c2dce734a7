using Korvane.Platform.Scenes;
using Korvane.Platform.UI;

namespace Korvane.Player;

/// <summary>
/// A banner at the top of the screen while free look (first person) is on: walking and the weapons are locked then,
/// and without a sign a player who toggled it by accident thinks the controls broke. Sits on a UI canvas node.
/// </summary>
public sealed class FreeLookSign : Component
{
    /// <summary>The banner's text (content names the key that leaves free look).</summary>
    public string text = "FREE LOOK: walking and weapons are locked. Press free look again to leave.";

    /// <summary>The banner's size in canvas units.</summary>
    public Vec2 size = new(560f, 30f);

    /// <summary>Distance of the banner from the top of the screen, in canvas units (below the top row of touch buttons).</summary>
    public float topMargin = 76f;

    [NoClone] private SceneNode? banner;
    [NoClone] private LocomotionCSMB? locomotion;

    /// <summary>True while the banner is shown.</summary>
    public bool IsShown => banner != null && banner.ActiveSelf;

    /// <inheritdoc />
    protected override void OnStart()
    {
        banner = Scene!.CreateNode("Banner", Node);
        RectTransform.Of(banner).Place(new Vec2(0.5f, 1f), new Vec2(0f, -topMargin), size);
        banner.AddComponent<UiImage>(i =>
        {
            i.Color = new UiColor(0f, 0f, 0f, 0.6f);
            i.RaycastTarget = false;
        });
        var label = Scene.CreateNode("Text", banner);
        RectTransform.Of(label).Stretch();
        label.AddComponent<UiText>(t =>
        {
            t.Text = text;
            t.FontSize = 15f;
            t.Color = new UiColor(1f, 0.85f, 0.3f, 1f);
            t.Shadow = true;
            t.RaycastTarget = false;
        });
        banner.SetActive(false);
    }

    /// <inheritdoc />
    protected override void OnLateUpdate()
    {
        if (banner == null) return;
        locomotion ??= Scene?.FindWithTag(PlayerNodeNames.PlayerTag)?.GetComponent<PlayerAtts>()?.SmbLoco;
        bool show = locomotion != null && locomotion.IsFreeLooking;
        if (banner.ActiveSelf != show) banner.SetActive(show);
    }
}
