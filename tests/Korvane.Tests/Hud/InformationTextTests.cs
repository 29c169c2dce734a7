/*
 * Checks the timed messages of the HUD, on screen and in the world. A message lives in two places:
 * an entry in the HUD's list until its timer ends, and a scene object that stays longer while it
 * fades. The tests compare the two, and also cover reprinting under the same id and several
 * messages expiring together.
 */
using Korvane.Player;
using Korvane.Player.Hud;

namespace Korvane.Tests.Hud;

public sealed class InformationTextTests
{
    [Fact]
    public void Printing_the_same_id_within_its_timer_updates_the_text_and_restarts_the_timer()
    {
        var h = HudPlayer.Load();
        h.Hud.PrintInformationText("a", 1f, "first");
        h.Host.StepSeconds(0.8f);
        h.Hud.PrintInformationText("a", 1f, "second");
        Assert.Single(h.Hud.InfoTexts);
        Assert.Equal("second", h.Hud.InfoTexts[0].textComp!.Text);
        h.Host.StepSeconds(0.8f); // 1.6 s after the first print: alive because the timer restarted
        Assert.Single(h.Hud.InfoTexts);
        Assert.Single(h.InfoTextsShown());
    }

    [Fact]
    public void Texts_of_different_ids_stack_and_each_fades_out_on_its_own_time()
    {
        var h = HudPlayer.Load();
        h.Hud.PrintInformationText("short", 0.5f, "short one");
        h.Hud.PrintInformationText("long", 2f, "long one");
        h.Host.Step(1);
        var shown = h.InfoTextsShown();
        Assert.Equal(2, shown.Count);
        Assert.NotEqual(shown[0].Rect.Y, shown[1].Rect.Y); // stacked, not on top of each other

        // The short text has passed its 0.5 s and left the list, though its object may still be
        // fading.
        h.Host.StepSeconds(0.6f);
        Assert.Single(h.Hud.InfoTexts);
        Assert.Equal("long", h.Hud.InfoTexts[0].Id);
        h.Host.StepSeconds(0.6f); // the fade has run out: the short one's object is gone
        Assert.Single(h.InfoTextsShown());
        Assert.Equal("long one", h.InfoTextsShown()[0].Text);

        // About 2.7 s have now passed, enough for the 2 s timer and the fade after it.
        h.Host.StepSeconds(1.5f);
        Assert.Empty(h.Hud.InfoTexts);
        Assert.Empty(h.InfoTextsShown());
    }

    [Fact]
    public void An_expiring_text_sets_its_fade_and_the_one_after_it_is_still_ticked()
    {
        var h = HudPlayer.Load();
        h.Hud.PrintInformationText("first", 0.1f, "1");
        h.Hud.PrintInformationText("second", 0.1f, "2");
        h.Hud.PrintInformationText("third", 5f, "3");
        // Entries are fetched before stepping, because expired ones leave the list and could not
        // be reached by index afterwards.
        var first = h.Hud.InfoTexts[0];
        var second = h.Hud.InfoTexts[1];
        var third = h.Hud.InfoTexts[2];
        h.Host.StepSeconds(0.2f);
        // Both end in the same frame, so removing the first must not make the loop skip the
        // second.
        Assert.True(first.IsDisabled && second.IsDisabled);
        Assert.True(first.animator!.GetBool(HudNodeNames.FadeOut) && second.animator!.GetBool(HudNodeNames.FadeOut));
        Assert.Same(third, Assert.Single(h.Hud.InfoTexts));
        // 5 - 0.2 leaves about 4.8; a timer ticked twice per frame would read 4.6, and one not
        // ticked at all 5.
        Assert.InRange(third.Timer, 4.7f, 4.85f);
    }

    [Fact]
    public void A_reload_without_ammunition_prints_its_text_through_the_hub()
    {
        // A partly filled clip leaves room for a reload, so a full clip cannot be the cause of the
        // refusal.
        var h = HudPlayer.Load(g => g.currentClipCapacity = 3);
        h.P.Tap("Reload");
        h.Host.Step(2);
        var text = Assert.Single(h.InfoTextsShown());
        Assert.Equal(WeaponCSMB.CantReloadInfoText, text.Text);
        h.Host.StepSeconds(3f);
        Assert.Empty(h.InfoTextsShown());
    }

    [Fact]
    public void A_world_text_is_placed_scaled_and_moved_by_a_second_print()
    {
        var h = HudPlayer.Load();
        h.Hud.PrintWorldInformationText("w", 1f, "here", new Vec3(1f, 0f, 2f), Quat.Identity);
        h.Host.Step(1);
        var entry = Assert.Single(h.Hud.WorldInfoTexts);
        // The animator sits one level below the holder, and the holder carries the position and
        // scale.
        var holder = ((Platform.Scenes.Component)entry.animator!).Node.Parent!;
        Assert.Equal(new Vec3(1f, 0f, 2f), holder.Position);
        Assert.Equal(h.Hud.worldInfoTextScale, holder.LocalScale.X, 5);
        h.Hud.PrintWorldInformationText("w", 1f, "there", new Vec3(3f, 0f, 2f), Quat.Identity);
        Assert.Single(h.Hud.WorldInfoTexts);
        // No step has run since the second print, so the print itself moves the existing holder.
        Assert.Equal(new Vec3(3f, 0f, 2f), holder.Position);
        Assert.Equal("there", entry.textComp!.Text);
        h.Host.StepSeconds(1.6f);
        Assert.Empty(h.Hud.WorldInfoTexts);
        // Removing the list entry is not enough: after the 1 s timer and the fade, the holder must
        // be destroyed as well.
        Assert.False(holder.IsAlive);
    }
}
