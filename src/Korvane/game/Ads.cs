using Korvane.Platform.Scenes;

namespace GameFlow;

/// <summary>How the screens ask for advertisements: only while "ShowAds" is 0 and the scene has an advertising manager.</summary>
public static class Ads
{
    /// <summary>Asks for the banner of <paramref name="placement"/>.</summary>
    public static void Banner(Scene? scene, string placement) => Manager(scene)?.SHOW_BANNER(placement);

    /// <summary>Asks for the full-screen card of <paramref name="placement"/>.</summary>
    public static void Interstitial(Scene? scene, string placement) => Manager(scene)?.SHOW_INTERTITIAL(placement);

    private static IAdsManager? Manager(Scene? scene)
    {
        if (scene == null || !new Progress(scene.Runtime.Settings).ShowAds) return null;
        return scene.FindComponent<IAdsManager>();
    }
}
