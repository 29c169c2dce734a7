using System.Globalization;
using Korvane.Player.Triggers;

namespace Korvane.Player;

// Taking throwables: from a supply box's throwable bags (endless) and from grenades lying around (used up), on the
// use button, into the character's throwable bags.
public sealed partial class WeaponCSMB
{
    /// <summary>Id of the hint at throwables the player has room for.</summary>
    public const string PressUseToCollectThrowableInfoId = "Press use to collect throwable";

    /// <summary>Id of the text shown when a throwable bag is already full.</summary>
    public const string CantCollectThrowableInfoId = "Can't Collect Throwable";

    /// <summary>Start of the id of the text shown after throwables were taken (the kind's name follows).</summary>
    public const string CollectedThrowableInfoId = "Collected Throwable";

    /// <summary>The most throwables a bag made by a pick-up holds.</summary>
    public const int NewThrowableBagMaxCarryCount = 15;

    /// <summary>
    /// Puts up to <paramref name="count"/> throwables of <paramref name="type"/> into the first bag of that kind (a new
    /// bag of <see cref="NewThrowableBagMaxCarryCount"/> when there is none), says so and returns how many went in.
    /// </summary>
    public int CollectThrowable(Exploder? type, int count)
    {
        var hub = player;
        if (hub == null || type == null || count <= 0) return 0;
        var bags = hub.throwableBag ??= new List<ThrowableBag>();
        int index = FirstThrowableBagOf(type);
        if (index < 0)
        {
            bags.Add(new ThrowableBag(type, 0, NewThrowableBagMaxCarryCount));
            index = bags.Count - 1;
        }

        var bag = bags[index];
        int space = bag.maxCarryCount - bag.haveCount;
        if (space <= 0)
        {
            hub.TryPrintInformationText(CantCollectThrowableInfoId, 0.5f, MaxCarryCapacityText + type.throwableName);
            return 0;
        }

        int collected = Math.Min(count, space);
        bag.haveCount += collected;
        PlayCollectSound();
        Events.InvokeSupplyCollect();
        hub.TryPrintInformationText(CollectedThrowableInfoId + type.throwableName, 2.5f,
            CollectedText + collected.ToString(CultureInfo.InvariantCulture) + ", " + type.throwableName);
        return collected;
    }

    /// <summary>At a supply box: on the use button, fills the throwable bags of every kind it hands out; shows the hint while there is room.</summary>
    private bool SupplyBoxThrowableCollect(SupplyBox box, bool use)
    {
        bool took = false;
        var offers = box.throwableBags;
        if (offers == null) return false;
        foreach (var offer in offers)
        {
            var type = offer?.throwablePrefab;
            if (offer == null || type == null || offer.haveCount <= 0) continue;
            if (use)
            {
                CollectThrowable(type, offer.haveCount);
                took = true;
            }

            HintThrowable(type);
        }

        return took;
    }

    /// <summary>
    /// Grenades lying in the item checker's volume: on the use button the player takes what fits, and what was taken
    /// is gone from the ground. True when something was taken.
    /// </summary>
    public bool LyingThrowableCollectTrigger()
    {
        var input = userInput;
        var items = ItemChecker();
        if (input == null || items == null || !Trigger(WeaponSystemTriggers.ct_Collect)) return false;
        var lying = items.CThrowable;
        var bag = lying?.bag;
        var type = bag?.throwablePrefab;
        if (lying == null || !lying.IsAlive || bag == null || type == null || bag.haveCount <= 0) return false;
        HintThrowable(type);
        if (!input.m_UseDown) return false;
        input.m_UseDown = false;
        int collected = CollectThrowable(type, bag.haveCount);
        if (collected <= 0) return false;
        lying.Take(collected);
        return true;
    }

    private void HintThrowable(Exploder type)
    {
        var hub = player!;
        int index = FirstThrowableBagOf(type);
        if (index < 0 || hub.throwableBag[index].haveCount < hub.throwableBag[index].maxCarryCount)
            hub.TryPrintInformationText(PressUseToCollectThrowableInfoId, 0.3f, PressUseToCollectText + type.throwableName);
    }

    private int FirstThrowableBagOf(Exploder type)
    {
        var bags = player?.throwableBag;
        if (bags == null) return -1;
        for (int i = 0; i < bags.Count; i++)
            if (bags[i]?.throwablePrefab == type)
                return i;
        return -1;
    }
}
