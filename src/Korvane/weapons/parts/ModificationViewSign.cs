using System.Text;
using Korvane.Platform.Scenes;
using Korvane.Platform.UI;

namespace Korvane.Player;

/// <summary>
/// The panel at the top of the screen while the modification view is open: which holder is chosen, the part fitted
/// there with its description and its place among the known parts, and how to browse and leave. The view locks the
/// character, so without it a player who opened it by accident thinks the controls broke. Sits on a UI canvas node.
/// </summary>
public sealed class ModificationViewSign : Component
{
    /// <summary>The browsing hint (content names the keys).</summary>
    public string hint = "Up/down: change part   Left/right: change holder   Modify: close";

    /// <summary>The panel's size in canvas units.</summary>
    public Vec2 size = new(620f, 86f);

    /// <summary>Distance of the panel from the top of the screen, in canvas units (below the top row of touch buttons).</summary>
    public float topMargin = 76f;

    [NoClone] private SceneNode? panel;
    [NoClone] private UiText? title, info;
    [NoClone] private WeaponCSMB? weapon;
    [NoClone] private readonly StringBuilder _text = new();
    [NoClone] private string _shown = "";

    /// <summary>True while the panel is shown.</summary>
    public bool IsShown => panel != null && panel.ActiveSelf;

    /// <summary>The first line as last shown (holder, part, place).</summary>
    public string TitleText => title?.Text ?? "";

    /// <inheritdoc />
    protected override void OnStart()
    {
        panel = Scene!.CreateNode("Panel", Node);
        RectTransform.Of(panel).Place(new Vec2(0.5f, 1f), new Vec2(0f, -topMargin - size.Y * 0.5f), size);
        panel.AddComponent<UiImage>(i =>
        {
            i.Color = new UiColor(0f, 0f, 0f, 0.62f);
            i.RaycastTarget = false;
        });
        title = Line(panel, "Title", 0f, 18f, new UiColor(1f, 0.85f, 0.3f, 1f));
        info = Line(panel, "Info", -24f, 14f, new UiColor(0.92f, 0.92f, 0.88f, 1f));
        Line(panel, "Hint", -48f, 13f, new UiColor(0.7f, 0.75f, 0.7f, 1f)).Text = hint;
        panel.SetActive(false);
    }

    private UiText Line(SceneNode parent, string name, float y, float fontSize, UiColor color)
    {
        var node = Scene!.CreateNode(name, parent);
        RectTransform.Of(node).Place(new Vec2(0.5f, 1f), new Vec2(0f, y - 14f), new Vec2(size.X - 20f, 24f));
        return node.AddComponent<UiText>(t =>
        {
            t.FontSize = fontSize;
            t.Color = color;
            t.Shadow = true;
            t.RaycastTarget = false;
        });
    }

    /// <inheritdoc />
    protected override void OnLateUpdate()
    {
        if (panel == null) return;
        weapon ??= Scene?.FindWithTag(PlayerNodeNames.PlayerTag)?.GetComponent<PlayerAtts>()?.WeaponSystem();
        bool show = weapon != null && weapon.IsModifying;
        if (panel.ActiveSelf != show) panel.SetActive(show);
        if (!show) return;

        var holders = weapon!.GetCurrentWeaponScript()?.Node.GetComponent<ModifiableGun>()?.partHolders;
        int h = weapon.FocusedHolderIndex;
        var holder = holders != null && h >= 0 && h < holders.Count ? holders[h] : null;
        var part = weapon.ActiveChildPart;
        _text.Clear();
        _text.Append(holder?.name ?? "Holder").Append(" (").Append(h + 1).Append('/').Append(holders?.Count ?? 0).Append("): ");
        _text.Append(part != null && part.IsAlive ? part.partName : "none");
        int known = weapon.KnownPartsForFocusedHolder.Count;
        if (known > 0) _text.Append("   [").Append(weapon.ActivePartIndex + 1).Append('/').Append(known).Append(" known]");
        // Rebuilt only when it changes: the text is read every frame, a new string each frame is not needed.
        if (!_text.Equals(_shown.AsSpan()))
        {
            _shown = _text.ToString();
            title!.Text = _shown;
            info!.Text = part != null && part.IsAlive ? part.partInfo : "Nothing fitted here.";
        }
    }
}
