namespace GameFlow;

/// <summary>Where the screens ask for advertisements; the scene's advertising manager answers, or nothing does.</summary>
public interface IAdsManager
{
    /// <summary>Shows the banner of <paramref name="placement"/>.</summary>
    void SHOW_BANNER(string placement);

    /// <summary>Shows the full-screen card of <paramref name="placement"/>.</summary>
    void SHOW_INTERTITIAL(string placement);
}
