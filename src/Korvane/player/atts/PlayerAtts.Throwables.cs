namespace Korvane;

// The throwables carried; the throw system selects and uses them up, pick-ups and supply boxes fill them.
public sealed partial class PlayerAtts
{
    /// <summary>The throwables carried, one bag per kind.</summary>
    public List<ThrowableBag> throwableBag = new();
}
