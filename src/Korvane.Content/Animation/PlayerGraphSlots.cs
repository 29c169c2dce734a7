using Korvane.Platform.Animation;

namespace Korvane.Content.Animation;

/// <summary>
/// What the gameplay code adds to the player's graph before it is built: behaviours at the named
/// <see cref="PlayerGraphSlot"/>s (each factory is called once per graph instance, as the animation system does for
/// every attachment), and the states of the layers kept for cover, throw and death.
/// </summary>
/// <example>
/// <code>
/// var slots = new PlayerGraphSlots()
///     .Attach(PlayerGraphSlot.Locomotion, () =&gt; new LocomotionCSMB())
///     .Attach(PlayerGraphSlot.Weapon, () =&gt; new WeaponCSMB());
/// var asset = PlayerGraphBuilder.Build(slots);
/// </code>
/// </example>
public sealed class PlayerGraphSlots
{
    private readonly Dictionary<PlayerGraphSlot, List<Func<StateBehaviour>>> _behaviours = new();

    /// <summary>Adds a behaviour at <paramref name="slot"/>; several behaviours at one slot keep their order.</summary>
    public PlayerGraphSlots Attach(PlayerGraphSlot slot, Func<StateBehaviour> factory)
    {
        ArgumentNullException.ThrowIfNull(factory);
        if (!_behaviours.TryGetValue(slot, out var list)) _behaviours[slot] = list = new List<Func<StateBehaviour>>();
        list.Add(factory);
        return this;
    }

    /// <summary>Adds a behaviour of type <typeparamref name="T"/> at <paramref name="slot"/>.</summary>
    public PlayerGraphSlots Attach<T>(PlayerGraphSlot slot, Action<T>? configure = null) where T : StateBehaviour, new() =>
        Attach(slot, () =>
        {
            var b = new T();
            configure?.Invoke(b);
            return b;
        });

    /// <summary>
    /// Builds the cover layer's states (layer 1). The layer is given with an "Empty" state already in it, its
    /// weight 0 and the whole body in its mask.
    /// </summary>
    public Action<LayerBuilder>? CoverLayer { get; set; }

    /// <summary>Builds the throw layer's states (layer 4; "Empty" given, upper-body mask, weight 0).</summary>
    public Action<LayerBuilder>? ThrowLayer { get; set; }

    /// <summary>Builds the death layer's states (layer 8; "Empty" given, whole body, weight 0).</summary>
    public Action<LayerBuilder>? DeathLayer { get; set; }

    /// <summary>The behaviours attached at <paramref name="slot"/>, in order.</summary>
    public IReadOnlyList<Func<StateBehaviour>> At(PlayerGraphSlot slot) =>
        _behaviours.TryGetValue(slot, out var list) ? list : Array.Empty<Func<StateBehaviour>>();
}
