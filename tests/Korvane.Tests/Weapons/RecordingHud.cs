using Korvane.Platform.Scenes;

namespace Korvane.Tests.Weapons;

/// <summary>Stands in for the HUD and the in-level screen: records the information texts and the locked-gun notice.</summary>
internal sealed class RecordingHud : Component, IInformationTextCanvas, ILockedWeaponNotice
{
    public readonly List<(string Id, float Timer, string Text)> Texts = new();
    public readonly List<bool> LockNotices = new();

    public void PrintInformationText(string id, float timer, string text) => Texts.Add((id, timer, text));

    public void PrintWorldInformationText(string id, float timer, string text, Vec3 position, Quat rotation) => Texts.Add((id, timer, text));

    public void ShowHideLockWeapon(bool val) => LockNotices.Add(val);

    public static RecordingHud AddTo(WeaponPlayer p) => p.Host.Scene!.CreateNode("Hud").AddComponent<RecordingHud>();
}
