/*
 * Shows timed messages keyed by id, either under the info panel or at a spot in the world, each
 * kind in its own list, so one id can be live in both. Printing an id that is still listed
 * restarts its timer and swaps its text instead of instantiating a second copy. OnLateUpdate runs
 * both lists through TickInfoTexts, which starts the fade of an expired entry and drops it, so the
 * next print under that id builds a new text.
 */
using Korvane.Platform.Scenes;
using Korvane.Platform.UI;

namespace Korvane.Player.Hud;

// The information texts: a queue of screen texts under the info panel and texts placed in the world.
public sealed partial class Canvas3D
{
    /// <inheritdoc />
    public void PrintInformationText(string id, float timer, string text)
    {
        var existing = Find(infoTexts, id);
        if (existing != null)
        {
            if (existing.IsDisabled) return;
            existing.Timer = timer;
            if (existing.textComp != null) existing.textComp.Text = text;
            return;
        }

        // The panel is found by BindWidgets during OnStart; a print before that adds no entry and
        // is lost.
        if (informationTextPrefab == null || infoTextParentPanel == null || Scene == null) return;
        var node = Scene.Instantiate(informationTextPrefab, infoTextParentPanel);
        var label = node.FindDescendant(HudNodeNames.InfoText)?.GetComponent<UiText>();
        if (label != null) label.Text = text;
        infoTexts.Add(new Small3dHudInfoText { Id = id, animator = AnimatorOn(node), Timer = timer, textComp = label });
    }

    /// <inheritdoc />
    public void PrintWorldInformationText(string id, float timer, string text, Vec3 position, Quat rotation)
    {
        var existing = Find(worldInfoTexts, id);
        if (existing != null)
        {
            if (existing.IsDisabled) return;
            existing.Timer = timer;
            if (existing.textComp != null) existing.textComp.Text = text;
            // The animator sits on the panel inside the instantiated text, so the panel's parent
            // is what gets moved. A destroyed animator fails the IsAlive test and the move is
            // skipped.
            if (existing.animator is Component { IsAlive: true } anim && anim.Node.Parent is { } holder)
            {
                holder.Position = position;
                holder.Rotation = rotation;
            }

            return;
        }

        if (worldInformationTextPrefab == null || Scene == null) return;
        var node = Scene.Instantiate(worldInformationTextPrefab, position, rotation);
        // Detached from any parent, the text keeps its world place and does not follow the canvas
        // as that moves and scales.
        node.SetParent(null, worldPositionStays: true);
        node.LocalScale = new Vec3(worldInfoTextScale, worldInfoTextScale, worldInfoTextScale);
        var panel = node.FindDescendant(HudNodeNames.InfoWorldTextPanel);
        var label = panel?.FindDescendant(HudNodeNames.InfoText)?.GetComponent<UiText>();
        if (label != null) label.Text = text;
        worldInfoTexts.Add(new Small3dHudInfoText
        {
            Id = id, animator = panel != null ? AnimatorOn(panel) : null, Timer = timer, textComp = label,
        });
    }

    private static Small3dHudInfoText? Find(List<Small3dHudInfoText> list, string id)
    {
        for (int i = 0; i < list.Count; i++)
            if (list[i].Id == id) return list[i];
        return null;
    }

    private static IHudAnimator? AnimatorOn(SceneNode node)
    {
        foreach (var c in node.Components)
            if (c is IHudAnimator a) return a;
        return null;
    }

    // Every entry is ticked once a frame, the one after a removed entry too; an expired text starts its fade and
    // leaves the list (the fade removes the text object itself).
    private static void TickInfoTexts(List<Small3dHudInfoText> list, float dt)
    {
        int kept = 0;
        for (int i = 0; i < list.Count; i++)
        {
            var entry = list[i];
            entry.Timer -= dt;
            // The test is strict: a timer at exactly 0 lasts until a later tick takes it below.
            if (entry.Timer < 0f && entry.animator != null)
            {
                entry.animator.SetBool(HudNodeNames.FadeOut, true);
                entry.IsDisabled = true;
            }

            if (entry.IsDisabled) continue;
            // Survivors slide down over the dropped entries in their old order. With three entries
            // and the middle one expiring, the third moves to slot 1, kept ends at 2 and
            // RemoveRange(2, 1) cuts the stale tail.
            list[kept++] = entry;
        }

        if (kept < list.Count) list.RemoveRange(kept, list.Count - kept);
    }
}
