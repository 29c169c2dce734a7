using Korvane.Platform.Diagnostics;
using Korvane.Platform.Scenes;

namespace Korvane.Platform.Animation;

public sealed partial class AnimGraph
{
    // Loops one frame may cross and still fire every event of; beyond that the clip plays absurdly fast.
    private const int MaxEventLoopsPerFrame = 4;

    [NoClone] private HashSet<int>? _reportedEvents;

    /// <summary>
    /// Fires the events that this frame's advance crossed, on every layer with weight: for the state playing and the
    /// destination of a transition both (so an event near the end of a clip being blended out still fires), and in a
    /// blend tree for its heaviest child only. An event fires once for each time its clip passes it.
    /// </summary>
    private void FireClipEvents()
    {
        foreach (var layer in _layers)
        {
            if (EffectiveWeight(layer) <= 0f) continue;
            if (layer.FinishedSlot != null) FireSlotEvents(layer, layer.FinishedSlot, layer.FinishedState);
            FireSlotEvents(layer, layer.Current, layer.Current.State);
            if (layer.Next != null) FireSlotEvents(layer, layer.Next, layer.Next.State);
            if (!IsRunning) return;
        }
    }

    private void FireSlotEvents(LayerPlayer layer, PlaySlot slot, StateDefinition? state)
    {
        var clip = MotionFor(layer, state)?.EventClip(slot.Weights);
        if (state == null || clip == null || clip.Events.Count == 0) return;
        float length = clip.Length;
        float from = (slot.PreviousTime + state.CycleOffset) * length;
        float to = (slot.Time + state.CycleOffset) * length;
        if (to == from) return;
        if (clip.IsLooping) FireLooping(clip, from, to);
        else FireOnce(clip, from, to);
    }

    private void FireOnce(AnimationClip clip, float from, float to)
    {
        float length = clip.Length;
        float a = Math.Clamp(from, 0f, length), b = Math.Clamp(to, 0f, length);
        var events = clip.Events;
        for (int i = 0; i < events.Count && IsRunning; i++)
        {
            float t = events[i].Time;
            // Forward: [a, b), plus an event at the very end when the clip reaches it. Backward: (b, a].
            bool crossed = b > a ? t >= a && (t < b || (b >= length && t >= length)) : t > b && t <= a;
            if (crossed) Invoke(clip, events[i]);
        }
    }

    private void FireLooping(AnimationClip clip, float from, float to)
    {
        float length = clip.Length;
        var events = clip.Events;
        float firstLoop = MathF.Floor(from / length), lastLoop = MathF.Floor(to / length);
        if (to > from)
        {
            for (float k = firstLoop; k <= lastLoop && k <= firstLoop + MaxEventLoopsPerFrame; k++)
            {
                float start = MathF.Max(from - k * length, 0f), end = MathF.Min(to - k * length, length);
                for (int i = 0; i < events.Count && IsRunning; i++)
                {
                    float t = LoopTime(events[i].Time, length);
                    if (t >= start && t < end) Invoke(clip, events[i]);
                }
            }

            return;
        }

        for (float k = firstLoop; k >= lastLoop && k >= firstLoop - MaxEventLoopsPerFrame; k--)
        {
            float start = MathF.Min(from - k * length, length), end = MathF.Max(to - k * length, 0f);
            for (int i = events.Count - 1; i >= 0 && IsRunning; i--)
            {
                float t = LoopTime(events[i].Time, length);
                if (t > end && t <= start) Invoke(clip, events[i]);
            }
        }
    }

    // In a loop, the end of the clip is the start of the next loop.
    private static float LoopTime(float t, float length) => t >= length ? 0f : t;

    private void Invoke(AnimationClip clip, in ClipEvent e)
    {
        bool handled = false;
        var components = Node.Components;
        for (int i = 0; i < components.Count; i++)
        {
            var c = components[i];
            if (!c.IsActiveAndEnabled) continue;
            var method = EventMethodCache.Get(c.GetType(), e.FunctionName, e.Argument);
            if (method == null) continue;
            handled = true;
            try
            {
                method.Invoke(c, e);
            }
            catch (Exception ex)
            {
                Report(ex, $"animation event '{e.FunctionName}'", c);
            }
        }

        if (handled) return;
        _reportedEvents ??= new HashSet<int>();
        if (_reportedEvents.Add(NameHash.Of(e.FunctionName)))
            Log.Error($"{this}: clip '{clip.Name}' calls '{e.FunctionName}', but no component on '{Node.Name}' " +
                      "has a public void method of that name; the event is skipped.");
    }
}
