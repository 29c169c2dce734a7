namespace Korvane.AIMemoryData;

/// <summary>
/// The handlers listening to a memory's broadcasts, called in the order they subscribed. It behaves as a multicast
/// event (a handler added twice is called twice; removing takes away its last subscription; a delivery calls the
/// handlers that listened when it began, whatever they add or remove meanwhile), but soldiers linking and unlinking as
/// they come in and out of each other's range reuse its array instead of building a new invocation list each time.
/// </summary>
public sealed class InformationListeners
{
    private InformationEventHandler[] _handlers = Array.Empty<InformationEventHandler>();
    private int _count;
    private int _delivering;

    /// <summary>How many subscriptions there are.</summary>
    public int Count => _count;

    /// <summary>Subscribes <paramref name="handler"/> (null is ignored).</summary>
    public void Add(InformationEventHandler? handler)
    {
        if (handler is null) return;
        if (_delivering > 0 || _count == _handlers.Length)
        {
            // A delivery in progress walks the old array: change a copy.
            var grown = new InformationEventHandler[Math.Max(4, _count == _handlers.Length ? _count * 2 : _handlers.Length)];
            Array.Copy(_handlers, grown, _count);
            _handlers = grown;
        }
        _handlers[_count++] = handler;
    }

    /// <summary>Takes away the last subscription of <paramref name="handler"/>, if any.</summary>
    public void Remove(InformationEventHandler? handler)
    {
        if (handler is null) return;
        int index = -1;
        for (int i = _count - 1; i >= 0; i--)
        {
            if (_handlers[i].Equals(handler))
            {
                index = i;
                break;
            }
        }
        if (index < 0) return;
        if (_delivering > 0) _handlers = (InformationEventHandler[])_handlers.Clone();
        Array.Copy(_handlers, index + 1, _handlers, index, _count - index - 1);
        _handlers[--_count] = null!;
    }

    /// <summary>Calls every handler subscribed now with <paramref name="sender"/> and <paramref name="args"/>.</summary>
    public void Invoke(AIMemory sender, InformationEventArgs args)
    {
        if (_count == 0) return;
        var handlers = _handlers;
        int count = _count;
        _delivering++;
        try
        {
            for (int i = 0; i < count; i++) handlers[i](sender, args);
        }
        finally
        {
            _delivering--;
        }
    }
}
