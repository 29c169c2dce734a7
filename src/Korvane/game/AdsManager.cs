using System.Collections;
using Korvane.Platform.Diagnostics;
using Korvane.Platform.Scenes;
using Korvane.Platform.Time;
using Korvane.Platform.UI;

namespace GameFlow;

/// <summary>
/// The game's one entry point for advertisements. This edition has no advertising network and never goes online:
/// it shows "house" cards for the game's own missions and guns, drawn by the UI — a banner strip, a full-screen card
/// the player closes (or that closes itself after a few seconds), and a rewarded card that completes after its
/// countdown. It honours "ShowAds" and collects nothing.
/// </summary>
public sealed class AdsManager : Component, IAdsManager
{
    /// <summary>What the player is told when no rewarded card can be shown.</summary>
    public const string NoVideoMessage = "No Video is Availble, Please Try Later.";

    /// <summary>Seconds of real time a rewarded card counts down.</summary>
    public float rewardedSeconds = 5f;

    /// <summary>Seconds of real time before a full-screen card closes by itself.</summary>
    public float interstitialSeconds = 4f;

    /// <summary>The cards' texts: the game's own missions and guns.</summary>
    public string[] houseCards = { "Twenty missions await: can you clear the Last Stand?" };

    /// <summary>The canvas the cards are drawn on (content gives one above the screens).</summary>
    public SceneNode? canvas;

    private SceneNode? _banner;
    private SceneNode? _card;
    private IRewardedVideoListener? _rewardedListener;
    private int _nextCard;

    /// <summary>The banner shown now, or null.</summary>
    public SceneNode? CurrentBanner => _banner;

    /// <summary>The full-screen card shown now, or null.</summary>
    public SceneNode? CurrentCard => _card;

    /// <inheritdoc />
    protected override void OnCreate()
    {
        var scene = Scene!;
        foreach (var other in scene.FindComponents<AdsManager>())
        {
            if (other == this || !other.IsAlive) continue;
            Destroy(Node); // one manager per scene
            return;
        }
    }

    /// <inheritdoc />
    protected override void OnStart()
    {
        var session = Scene!.Runtime.Service<GameSession>();
        if (session.AnalyticsChecked) return;
        session.AnalyticsChecked = true;
        Log.Info("Analytics: none is configured; nothing is collected.");
    }

    /// <inheritdoc />
    protected override void OnDestroy() => _rewardedListener = null;

    /// <inheritdoc />
    public void SHOW_BANNER(string placement)
    {
        if (!Allowed) return;
        HIDE_BANNER();
        _banner = Card("Banner " + placement, new Vec2(0.5f, 0f), new Vec2(0f, 26f), new Vec2(520f, 44f), NextCardText(), 15f);
    }

    /// <summary>Removes the banner (not only hides it, so pauses do not pile banners up).</summary>
    public void HIDE_BANNER()
    {
        if (_banner != null && _banner.IsAlive) Destroy(_banner);
        _banner = null;
    }

    /// <inheritdoc />
    public void SHOW_INTERTITIAL(string placement)
    {
        if (!Allowed || _card != null) return;
        _card = Card("Card " + placement, new Vec2(0.5f, 0.5f), Vec2.Zero, new Vec2(560f, 300f), NextCardText(), 24f);
        AddCloseButton(_card);
        StartSequence(CloseAfter(interstitialSeconds));
    }

    /// <summary>Removes every card and the banner.</summary>
    public void HIDE_ALL_ADS()
    {
        HIDE_BANNER();
        CloseCard();
    }

    /// <summary>Shows a rewarded card for <paramref name="callingScript"/>: it completes after its countdown.</summary>
    public void CallRewardedAd(IRewardedVideoListener? callingScript)
    {
        if (_card != null)
        {
            Log.Info(NoVideoMessage);
            return;
        }

        _rewardedListener = callingScript;
        _card = Card("Rewarded", new Vec2(0.5f, 0.5f), Vec2.Zero, new Vec2(560f, 300f), NextCardText(), 24f);
        StartSequence(Rewarded());
    }

    /// <summary>Forwards to <see cref="SHOW_INTERTITIAL"/>.</summary>
    public void CallInterstitialAd(string placement) => SHOW_INTERTITIAL(placement);

    /// <summary>Forwards to <see cref="SHOW_BANNER"/>.</summary>
    public void CallBannerAd(string placement) => SHOW_BANNER(placement);

    /// <summary>Closes the full-screen card (its close button).</summary>
    public void CloseCard()
    {
        if (_card != null && _card.IsAlive) Destroy(_card);
        _card = null;
        _rewardedListener = null;
    }

    private bool Allowed => Scene != null && new Progress(Scene.Runtime.Settings).ShowAds;

    private IEnumerator CloseAfter(float seconds)
    {
        var card = _card;
        yield return Wait.RealSeconds(seconds);
        if (_card == card) CloseCard();
    }

    private IEnumerator Rewarded()
    {
        var card = _card;
        var label = card?.FindDescendant("Countdown")?.GetComponent<UiText>();
        for (float left = rewardedSeconds; left > 0f; left -= 1f)
        {
            if (label != null) label.Text = "Reward in " + ((int)MathF.Ceiling(left)).ToString(System.Globalization.CultureInfo.InvariantCulture);
            yield return Wait.RealSeconds(MathF.Min(1f, left));
            if (_card != card) yield break; // closed early: no reward
        }

        // The screen that asked may be gone by now: only a live one hears of it.
        var listener = _rewardedListener;
        _rewardedListener = null;
        if (listener is not Component { IsAlive: false }) listener?.RewardedVideoComplete();
        if (_card == card) CloseCard();
    }

    private string NextCardText()
    {
        if (houseCards.Length == 0) return "";
        string text = houseCards[_nextCard % houseCards.Length];
        _nextCard++;
        return text;
    }

    private void AddCloseButton(SceneNode card)
    {
        var scene = Scene!;
        var node = scene.CreateNode("Close", card);
        RectTransform.Of(node).Place(new Vec2(1f, 1f), new Vec2(-40f, -26f), new Vec2(70f, 32f));
        node.AddComponent<UiPanel>(p => p.Roundness = 0.4f);
        node.AddComponent<UiButton>().Clicked += CloseCard;
        var label = scene.CreateNode("Label", node);
        RectTransform.Of(label).Stretch();
        label.AddComponent<UiText>(t =>
        {
            t.Text = "CLOSE";
            t.FontSize = 13f;
        });
    }

    private SceneNode Card(string name, Vec2 anchor, Vec2 offset, Vec2 size, string text, float fontSize)
    {
        var scene = Scene!;
        var node = scene.CreateNode(name, canvas ?? Node);
        RectTransform.Of(node).Place(anchor, offset, size);
        node.AddComponent<UiPanel>(p =>
        {
            p.Color = new UiColor(0.10f, 0.12f, 0.09f, 0.95f);
            p.Roundness = 0.15f;
            p.BorderWidth = 2f;
            p.BorderColor = new UiColor(0.93f, 0.86f, 0.62f, 0.8f);
        });
        var label = scene.CreateNode("Text", node);
        RectTransform.Of(label).Stretch(12f);
        label.AddComponent<UiText>(t =>
        {
            t.Text = text;
            t.FontSize = fontSize;
            t.WordWrap = true;
            t.Shadow = true;
        });
        var countdown = scene.CreateNode("Countdown", node);
        RectTransform.Of(countdown).Place(new Vec2(0.5f, 0f), new Vec2(0f, 20f), new Vec2(300f, 24f));
        countdown.AddComponent<UiText>(t => t.FontSize = 14f);
        return node;
    }
}
