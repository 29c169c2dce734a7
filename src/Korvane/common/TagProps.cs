using Korvane.Platform.Scenes;

namespace Korvane.Common;

/// <summary>One surface of the surface table: what a bullet or a foot leaves on the scene tag <see cref="tagName"/>.</summary>
[Serializable]
public sealed class TagProps
{
    /// <summary>The scene tag this entry describes.</summary>
    public string tagName = "";

    /// <summary>When set, bullet hits on this tag use the entry named <see cref="otherTagName"/> instead.</summary>
    public bool copyAllFromOtherTag;

    /// <summary>The entry bullet hits use when <see cref="copyAllFromOtherTag"/> is set.</summary>
    public string otherTagName = "";

    /// <summary>Bullet power a bullet loses passing this surface.</summary>
    public float bulletPowerDecreaser;

    /// <summary>Bullet-hole templates.</summary>
    public List<SceneNode> bulletHoles = new();

    /// <summary>Hit-effect templates (sparks, dust, blood).</summary>
    public List<SceneNode> bulletHitEffects = new();

    /// <summary>Hit-sound templates.</summary>
    public List<SceneNode> bulletHitSounds = new();

    /// <summary>Footstep effect templates.</summary>
    public List<SceneNode> footStepFx = new();
}
