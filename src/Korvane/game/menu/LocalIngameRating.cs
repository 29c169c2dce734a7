using Korvane.Platform.Scenes;

namespace GameFlow;

/// <summary>The in-game rating prompt: stars follow the tap; a high rating invites a store rating, a lower one thanks the player.</summary>
public sealed class LocalIngameRating : Component
{
    /// <summary>The prompt.</summary>
    public SceneNode? _RatePanel;

    /// <summary>The invitation to rate in the store.</summary>
    public SceneNode? _takeHimToStore;

    /// <summary>The thank-you.</summary>
    public SceneNode? _ThankYouSoMuch;

    /// <summary>The star nodes, in order.</summary>
    public SceneNode[] _stars = Array.Empty<SceneNode>();

    /// <summary>A star button, <paramref name="rate"/> 1 … 5.</summary>
    public void InGameRate(int rate)
    {
        foreach (var star in _stars) star?.SetActive(false);
        for (int i = 0; i < rate && i < _stars.Length; i++) _stars[i]?.SetActive(true);
        if (rate > 3)
        {
            Invoke(nameof(Takehimtosthestore), 1f);
            return;
        }

        Invoke(nameof(thankyouSomuch), 1f);
        Scene?.Runtime.Settings.SetInt(ProgressKeys.AppRated, 1);
    }

    /// <summary>Shows the invitation to rate in the store.</summary>
    public void Takehimtosthestore() => _takeHimToStore?.SetActive(true);

    /// <summary>The store invitation's button: its address is shown by the menu's rate button; nothing here.</summary>
    public void AgreesToRateOnStore() { }

    /// <summary>Thanks the player and closes the prompt two seconds later.</summary>
    public void thankyouSomuch()
    {
        _ThankYouSoMuch?.SetActive(true);
        Invoke(nameof(RemovePopUopsofRating), 2f);
    }

    /// <summary>Closes the prompt.</summary>
    public void RemovePopUopsofRating()
    {
        _RatePanel?.SetActive(false);
        _takeHimToStore?.SetActive(false);
        _ThankYouSoMuch?.SetActive(false);
    }
}
