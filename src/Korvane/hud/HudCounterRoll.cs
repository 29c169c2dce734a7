using Korvane.Platform.Scenes;
using Korvane.Platform.UI;

namespace Korvane.Player.Hud;

/// <summary>
/// The roll of a digit counter: a digit trigger ("Text0Change", …) rolls that digit and the ones right of it out
/// downwards; at the invisible moment the node's <see cref="HudEventCatcher"/> tells the HUD to write the new digits,
/// which then roll in from above. A trigger set during a roll waits for the next one.
/// </summary>
public sealed class HudCounterRoll : Component, IHudAnimator
{
    /// <summary>Seconds of one whole roll (out and in).</summary>
    public float rollTime = 0.24f;

    /// <summary>How far a digit moves while rolling, in canvas units.</summary>
    public float rollDistance = 14f;

    /// <summary>True for a carried-ammunition counter (notifies its zero alpha as "total ammo").</summary>
    public bool notifiesTotalAmmo;

    [NoClone] private readonly bool[] triggers = new bool[3];
    [NoClone] private RectTransform?[] digits = Array.Empty<RectTransform?>();
    [NoClone] private Vec2[] rest = Array.Empty<Vec2>();
    [NoClone] private HudEventCatcher? catcher;
    [NoClone] private int rollingFrom = -1;
    [NoClone] private float phase;
    [NoClone] private bool notified;

    /// <summary>True while a roll is under way.</summary>
    public bool IsRolling => rollingFrom >= 0;

    /// <inheritdoc />
    protected override void OnStart()
    {
        catcher = GetComponent<HudEventCatcher>();
        digits = new RectTransform?[HudNodeNames.Digits.Length];
        rest = new Vec2[digits.Length];
        for (int i = 0; i < digits.Length; i++)
        {
            digits[i] = Node.FindDescendant(HudNodeNames.Digits[i])?.GetComponent<RectTransform>();
            if (digits[i] != null) rest[i] = digits[i]!.AnchoredPosition;
        }
    }

    /// <inheritdoc />
    protected override void OnUpdate()
    {
        if (rollingFrom < 0)
        {
            rollingFrom = Array.IndexOf(triggers, true);
            if (rollingFrom < 0) return;
            triggers[rollingFrom] = false; // taken by this roll
            phase = 0f;
            notified = false;
        }

        float duration = rollTime > 1e-3f ? rollTime : 1e-3f;
        phase += Clock.DeltaTime / duration;
        if (!notified && phase >= 0.5f)
        {
            notified = true;
            if (notifiesTotalAmmo) catcher?.OnSetZeroTotalAmmo();
            else catcher?.OnSetZeroCurrentClipAmmo();
        }

        if (phase >= 1f)
        {
            Pose(rollingFrom, 1f, 0f);
            rollingFrom = -1;
            return;
        }

        // Out: fade and drop; in: fade up from above.
        if (phase < 0.5f) Pose(rollingFrom, 1f - phase * 2f, -rollDistance * phase * 2f);
        else Pose(rollingFrom, (phase - 0.5f) * 2f, rollDistance * (1f - (phase - 0.5f) * 2f));
    }

    private void Pose(int from, float alpha, float offset)
    {
        for (int i = from; i < digits.Length; i++)
        {
            var d = digits[i];
            if (d == null) continue;
            d.Alpha = alpha;
            d.AnchoredPosition = rest[i] + new Vec2(0f, offset);
        }
    }

    /// <inheritdoc />
    public void SetTrigger(string name)
    {
        int i = Array.IndexOf(HudNodeNames.DigitTriggers, name);
        if (i >= 0) triggers[i] = true;
    }

    /// <inheritdoc />
    public void ResetTrigger(string name)
    {
        int i = Array.IndexOf(HudNodeNames.DigitTriggers, name);
        if (i >= 0) triggers[i] = false;
    }

    /// <inheritdoc />
    public bool GetTrigger(string name)
    {
        int i = Array.IndexOf(HudNodeNames.DigitTriggers, name);
        return i >= 0 && triggers[i];
    }

    /// <inheritdoc />
    public void SetBool(string name, bool value) { }

    /// <inheritdoc />
    public bool GetBool(string name) => false;
}
