using Korvane.Platform.Scenes;

namespace Korvane.AIGeneralLogic;

/// <summary>
/// A map point in the scene: its number, its stored data, and who currently holds one of its cover spots.
/// </summary>
public class PointDataMono : Component
{
    /// <summary>The point's number.</summary>
    public int pointDataNo;

    /// <summary>The agents holding cover spots at this point.</summary>
    public PointHolder pointHolder = new();

    /// <summary>The point's stored data.</summary>
    public PointData? pointData;

    /// <summary>Where the point is: its stored position, or its node's position when it has no data.</summary>
    public Vec3 PointPosition => pointData?.Position ?? Node.Position;

    /// <summary>
    /// The occupancy of a map point: the cover unique numbers of the agents' selected covers here. A number may be
    /// held more than once (two agents may pick the same spot), so each release removes one hold.
    /// </summary>
    [Serializable]
    public class PointHolder
    {
        /// <summary>The holds, in the order they were taken.</summary>
        public List<int> holders = new();

        /// <summary>True while someone holds a spot here.</summary>
        public bool IsOccupied => holders.Count > 0;

        /// <summary>Takes a hold for <paramref name="holderId"/>.</summary>
        public void AddUserToPoint(int holderId) => holders.Add(holderId);

        /// <summary>Releases the first hold of <paramref name="holderId"/>, if any.</summary>
        public void RemoveUser(int holderId) => holders.Remove(holderId);
    }
}
