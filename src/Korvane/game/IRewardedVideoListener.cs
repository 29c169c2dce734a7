namespace GameFlow;

/// <summary>A screen that waits for a rewarded card to be watched to the end.</summary>
public interface IRewardedVideoListener
{
    /// <summary>The rewarded card was watched to the end.</summary>
    void RewardedVideoComplete();
}
