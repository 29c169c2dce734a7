using Korvane.Platform.Diagnostics;
using Korvane.Platform.Scenes;
using Korvane.Platform.UI;

namespace Korvane.Player;

/// <summary>
/// A minimal crosshair at the screen centre, shown while the player aims: a dot and four ticks, built as images under
/// this node (which sits on a UI canvas). The full crosshair with spread and hit feedback replaces it later.
/// </summary>
public sealed class AimCrosshair : Component
{
    /// <summary>Colour of the marks.</summary>
    public UiColor color = new(1f, 1f, 1f, 0.85f);

    /// <summary>Distance of each tick from the centre, in canvas units.</summary>
    public float gap = 10f;

    /// <summary>Length of each tick, in canvas units.</summary>
    public float tickLength = 9f;

    /// <summary>Thickness of the ticks and size of the dot, in canvas units.</summary>
    public float thickness = 2f;

    [NoClone] private WeaponCSMB? weapon;
    [NoClone] private SceneNode? marks;
    [NoClone] private bool reported;

    /// <summary>True while the marks are shown.</summary>
    public bool IsShown => marks != null && marks.ActiveSelf;

    /// <inheritdoc />
    protected override void OnStart()
    {
        marks = Scene!.CreateNode("Crosshair Marks", Node);
        RectTransform.Of(marks).Place(new Vec2(0.5f, 0.5f), Vec2.Zero, Vec2.Zero);
        Mark("Dot", Vec2.Zero, new Vec2(thickness, thickness));
        float centre = gap + tickLength * 0.5f;
        Mark("Up", new Vec2(0f, centre), new Vec2(thickness, tickLength));
        Mark("Down", new Vec2(0f, -centre), new Vec2(thickness, tickLength));
        Mark("Left", new Vec2(-centre, 0f), new Vec2(tickLength, thickness));
        Mark("Right", new Vec2(centre, 0f), new Vec2(tickLength, thickness));
        marks.SetActive(false);
    }

    /// <inheritdoc />
    protected override void OnLateUpdate()
    {
        if (marks == null) return;
        weapon ??= Scene?.FindWithTag(PlayerNodeNames.PlayerTag)?.GetComponent<PlayerAtts>()?.WeaponSystem();
        if (weapon == null && !reported)
        {
            reported = true;
            Log.Info(ToString() + ": no player weapon system found; the crosshair stays hidden.");
        }

        bool show = weapon != null && weapon.IsAiming && weapon.cGunAtt != null;
        if (marks.ActiveSelf != show) marks.SetActive(show);
    }

    private void Mark(string name, Vec2 position, Vec2 size)
    {
        var node = Scene!.CreateNode(name, marks);
        RectTransform.Of(node).Place(new Vec2(0.5f, 0.5f), position, size);
        node.AddComponent<UiImage>(i =>
        {
            i.Color = color;
            i.RaycastTarget = false;
        });
    }
}
