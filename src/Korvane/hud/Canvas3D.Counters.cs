using Korvane.Common;
using Korvane.Platform.Scenes;
using Korvane.Platform.UI;

namespace Korvane.Player.Hud;

// The widgets under the canvas, the rolling counters and the event handlers that refresh them.
public sealed partial class Canvas3D
{
    /// <summary>Counts that fit two digits; more shows "99".</summary>
    public const int TwoDigitCap = 99;

    /// <summary>Counts that fit three digits; more shows "999".</summary>
    public const int ThreeDigitCap = 999;

    [NoClone] private Counter? currentClip, totalAmmo, secCurrentClip, secTotalAmmo, throwableCount;
    [NoClone] private UiImage? weaponImage, projectileImage, secProjectileImage, throwableImage;
    [NoClone] private UiText? weaponName, projectileName, secProjectileName, throwableName, healthText;
    [NoClone] private readonly List<HudEventCatcher> catchers = new();

    /// <summary>The digits a counter shows now ("Current Clip Capacity", …), or null when the canvas has no such counter.</summary>
    public string? ShownDigits(string counterNode) => CounterNamed(counterNode)?.Shown();

    /// <summary>The counter's animation (its roll), or null.</summary>
    public IHudAnimator? CounterAnimator(string counterNode) => CounterNamed(counterNode)?.Animator;

    private Counter? CounterNamed(string name) => name switch
    {
        HudNodeNames.CurrentClip => currentClip,
        HudNodeNames.TotalAmmo => totalAmmo,
        HudNodeNames.SecCurrentClip => secCurrentClip,
        HudNodeNames.SecTotalAmmo => secTotalAmmo,
        HudNodeNames.ThrowableCount => throwableCount,
        _ => null,
    };

    private void BindWidgets()
    {
        foreach (var node in Descendants(Node))
        {
            switch (node.Name)
            {
                case HudNodeNames.CurrentClip: currentClip = Counter.Bind(node, 2); break;
                case HudNodeNames.TotalAmmo: totalAmmo = Counter.Bind(node, 3); break;
                case HudNodeNames.SecCurrentClip: secCurrentClip = Counter.Bind(node, 2); break;
                case HudNodeNames.SecTotalAmmo: secTotalAmmo = Counter.Bind(node, 3); break;
                case HudNodeNames.ThrowableCount: throwableCount = Counter.Bind(node, 2); break;
                case HudNodeNames.WeaponImage: weaponImage = node.GetComponent<UiImage>(); break;
                case HudNodeNames.WeaponName: weaponName = node.GetComponent<UiText>(); break;
                case HudNodeNames.ProjectileImage: projectileImage = node.GetComponent<UiImage>(); break;
                case HudNodeNames.ProjectileName: projectileName = node.GetComponent<UiText>(); break;
                case HudNodeNames.SecProjectileImage: secProjectileImage = node.GetComponent<UiImage>(); break;
                case HudNodeNames.SecProjectileName: secProjectileName = node.GetComponent<UiText>(); break;
                case HudNodeNames.ThrowableImage: throwableImage = node.GetComponent<UiImage>(); break;
                case HudNodeNames.ThrowableName: throwableName = node.GetComponent<UiText>(); break;
                case HudNodeNames.InfoTextParentPanel: infoTextParentPanel = node; break;
                case HudNodeNames.HealthText: healthText = node.GetComponent<UiText>(); break;
            }
        }
    }

    private static List<SceneNode> Descendants(SceneNode root)
    {
        var all = new List<SceneNode>();
        var stack = new Stack<SceneNode>();
        stack.Push(root);
        while (stack.Count > 0)
        {
            var n = stack.Pop();
            if (n != root) all.Add(n);
            for (int i = n.Children.Count - 1; i >= 0; i--) stack.Push(n.Children[i]);
        }

        return all;
    }

    private void BindCatchers()
    {
        catchers.Clear();
        catchers.AddRange(Node.GetComponentsInChildren<HudEventCatcher>(includeInactive: true));
        foreach (var c in catchers)
        {
            c.onZeroAlphaTotalAmmo += AnimEventOnTotalAmmoZeroAlpha;
            c.onZeroAlphaCurrentClipAmmo += AnimEventOnCurrentAmmoZeroAlpha;
        }
    }

    private void UnbindCatchers()
    {
        foreach (var c in catchers)
        {
            c.onZeroAlphaTotalAmmo -= AnimEventOnTotalAmmoZeroAlpha;
            c.onZeroAlphaCurrentClipAmmo -= AnimEventOnCurrentAmmoZeroAlpha;
        }

        catchers.Clear();
    }

    private void SetInitialDigits()
    {
        currentClip?.Write("00");
        totalAmmo?.Write("000");
        secCurrentClip?.Write("00");
        secTotalAmmo?.Write("000");
        throwableCount?.Write("01");
    }

    private void FillAll()
    {
        SetWeaponPicture(weaponSystem?.GetCurrentWeaponSprite(), weaponSystem?.GetCurrentWeaponName() ?? "");
        SetAmmoDisplays();
        SetAllCounts();
        SetThrowableDisplay();
    }

    /// <summary>The carried counters' roll reached its invisible moment: their digits change now.</summary>
    public void AnimEventOnTotalAmmoZeroAlpha()
    {
        totalAmmo?.Write(toPrintTotalAmmo);
        secTotalAmmo?.Write(toPrintSecTotalAmmo);
    }

    /// <summary>The magazine and throwable counters' roll reached its invisible moment: their digits change now.</summary>
    public void AnimEventOnCurrentAmmoZeroAlpha()
    {
        currentClip?.Write(toPrintCurrentClip);
        secCurrentClip?.Write(toPrintSecCurrentClip);
        throwableCount?.Write(toPrintThrowableCount);
    }

    /// <summary>A shot: the magazine counters.</summary>
    public void OnFire(GunAtt? gun)
    {
        SetCurrentClip();
        SetSecCurrentClip();
    }

    /// <summary>A reload finished: the four ammunition counters.</summary>
    public void OnReload(GunAtt? gun)
    {
        SetTotalAmmo();
        SetCurrentClip();
        SetSecCurrentClip();
        SetSecTotalAmmo();
    }

    /// <summary>A gun is drawn: its counters, picture and name, and the ammunition displays.</summary>
    public void OnWeaponPullOut(GunAtt? gun)
    {
        SetCurrentClip();
        SetTotalAmmo();
        SetWeaponPicture(gun?.hudSprite, gun?.weaponName ?? "");
        SetAmmoDisplays();
    }

    /// <summary>A switch or a drop: everything about the gun, from the weapon system.</summary>
    public void OnWeaponChange(GunAtt? oldGun, GunAtt? newGun) => RefreshWeapon();

    /// <summary>A gun was picked up: everything about the gun, from the weapon system.</summary>
    public void OnWeaponCollect(GunAtt? gun) => RefreshWeapon();

    /// <summary>Supplies were taken: the four ammunition counters and the throwable counter.</summary>
    public void SetAllCounts()
    {
        SetCurrentClip();
        SetTotalAmmo();
        SetSecCurrentClip();
        SetSecTotalAmmo();
        SetThrowableCount();
    }

    /// <summary>Another throwable was selected: its picture, name and count.</summary>
    public void OnThrowableSwitch(Exploder? previous, Exploder? next) => SetThrowableDisplay();

    /// <summary>A throw ended or a held throwable was lost: the throwable's picture, name and count.</summary>
    public void OnThrowableExit(Exploder? clone) => SetThrowableDisplay();

    private void RefreshWeapon()
    {
        SetWeaponPicture(weaponSystem?.GetCurrentWeaponSprite(), weaponSystem?.GetCurrentWeaponName() ?? "");
        SetAmmoDisplays();
        SetCurrentClip();
        SetTotalAmmo();
        SetSecCurrentClip();
        SetSecTotalAmmo();
    }

    private void SetAmmoDisplays()
    {
        SetPicture(projectileImage, projectileName, weaponSystem?.GetCurrentBulletSprite(), weaponSystem?.GetCurrentBulletName() ?? "");
        SetPicture(secProjectileImage, secProjectileName, weaponSystem?.GetSecCurrentBulletSprite(),
            weaponSystem?.GetSecCurrentBulletName() ?? "");
    }

    private void SetThrowableDisplay()
    {
        SetPicture(throwableImage, throwableName, throwables?.GetThrowableSprite(), throwables?.GetThrowableName() ?? "");
        SetThrowableCount();
    }

    private void SetWeaponPicture(UiSprite? sprite, string name) => SetPicture(weaponImage, weaponName, sprite, name);

    // A missing picture hides the image (alpha 0) but keeps its colour for the next one.
    private static void SetPicture(UiImage? image, UiText? label, UiSprite? sprite, string name)
    {
        if (image != null)
        {
            image.Sprite = sprite;
            image.Color = image.Color.WithAlpha(sprite != null ? 1f : 0f);
        }

        if (label != null) label.Text = name;
    }

    private void SetCurrentClip() => Roll(currentClip, weaponSystem?.GetCurrentClip() ?? 0, ref toPrintCurrentClip);

    private void SetTotalAmmo() => Roll(totalAmmo, weaponSystem?.GetTotalAmmoCount() ?? 0, ref toPrintTotalAmmo);

    private void SetSecCurrentClip() => Roll(secCurrentClip, weaponSystem?.GetSecCurrentClip() ?? 0, ref toPrintSecCurrentClip);

    private void SetSecTotalAmmo() => Roll(secTotalAmmo, weaponSystem?.GetSecTotalAmmoCount() ?? 0, ref toPrintSecTotalAmmo);

    private void SetThrowableCount() => Roll(throwableCount, throwables?.GetThrowableCount() ?? 0, ref toPrintThrowableCount);

    /// <summary>The digits a count shows on a counter of <paramref name="width"/> digits: zero-padded, or all nines when it does not fit.</summary>
    public static string Digits(int count, int width)
    {
        int cap = width >= 3 ? ThreeDigitCap : TwoDigitCap;
        if (count > cap) return width >= 3 ? "999" : "99";
        if (count < 0) count = 0;
        return count.ToString(width >= 3 ? "000" : "00", System.Globalization.CultureInfo.InvariantCulture);
    }

    // Sets the roll trigger of the leftmost digit that changes; the digits themselves change at the roll's notification.
    private static void Roll(Counter? counter, int count, ref string toPrint)
    {
        if (counter == null) return;
        counter.FillEmpty();
        string next = Digits(count, counter.Width);
        toPrint = next;
        int first = counter.FirstDifference(next);
        if (first < 0) return;
        if (counter.Animator == null)
        {
            counter.Write(next); // nothing will roll: show the count at once
            return;
        }

        for (int i = 0; i < counter.Width; i++)
        {
            if (i == first) counter.Animator.SetTrigger(HudNodeNames.DigitTriggers[i]);
            else counter.Animator.ResetTrigger(HudNodeNames.DigitTriggers[i]);
        }
    }

    /// <summary>A counter: its animation and its digit texts from the left.</summary>
    private sealed class Counter
    {
        public IHudAnimator? Animator;
        public UiText?[] DigitTexts = Array.Empty<UiText?>();
        public int Width;

        public static Counter Bind(SceneNode node, int width)
        {
            var counter = new Counter { Width = width, DigitTexts = new UiText?[width] };
            foreach (var c in node.Components)
                if (c is IHudAnimator a) counter.Animator = a;
            for (int i = 0; i < width; i++) counter.DigitTexts[i] = node.FindDescendant(HudNodeNames.Digits[i])?.GetComponent<UiText>();
            return counter;
        }

        public void FillEmpty()
        {
            foreach (var t in DigitTexts)
                if (t != null && string.IsNullOrEmpty(t.Text)) t.Text = "0";
        }

        public int FirstDifference(string next)
        {
            for (int i = 0; i < Width; i++)
            {
                var t = DigitTexts[i];
                if (t != null && (t.Text.Length != 1 || t.Text[0] != next[i])) return i;
            }

            return -1;
        }

        public void Write(string digits)
        {
            for (int i = 0; i < Width && i < digits.Length; i++)
                if (DigitTexts[i] != null) DigitTexts[i]!.Text = digits[i].ToString();
        }

        public string Shown()
        {
            var chars = new char[Width];
            for (int i = 0; i < Width; i++) chars[i] = DigitTexts[i]?.Text is { Length: > 0 } s ? s[0] : ' ';
            return new string(chars);
        }
    }
}
