using Korvane.Platform.Audio;
using Korvane.Platform.Input;
using Korvane.Platform.Scenes;
using Korvane.Platform.UI;

namespace Korvane;

/// <summary>Shows a short bullet-hole picture, with a sound, wherever the screen is pressed.</summary>
public sealed class TouchScreenDecal : Component
{
    /// <summary>The picture (on a screen canvas, anchored bottom-left) with its tween and sound source.</summary>
    public UiImage? bulletDecals;

    /// <summary>How many decals have been shown (for tests and tools).</summary>
    public int Shown { get; private set; }

    /// <inheritdoc />
    protected override void OnUpdate()
    {
        if (bulletDecals == null || !bulletDecals.IsAlive) return;
        var input = Input;
        for (int i = 0; i < input.TouchCount; i++)
        {
            var t = input.GetTouch(i);
            if (t.Phase != TouchPhase.Began || t.Source == TouchSource.Look) continue;
            Show(t.Position);
            return; // the primary pointer only
        }
    }

    private void Show(Vec2 position)
    {
        var node = bulletDecals!.Node;
        if (!node.ActiveSelf) node.SetActive(true);
        var tween = node.GetComponent<UiTween>();
        tween?.Snap(true);
        bulletDecals.Color = UiColor.White;
        var rect = RectTransform.Of(node);
        rect.AnchorMin = Vec2.Zero;
        rect.AnchorMax = Vec2.Zero;
        rect.AnchoredPosition = position;
        tween?.Close(); // the hole shows at once and fades
        node.GetComponent<SoundEmitter>()?.Play();
        Shown++;
    }
}
