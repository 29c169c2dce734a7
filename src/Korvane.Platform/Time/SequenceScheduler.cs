/*
 * Drives iterators as timed sequences on the frame clock. Each start path ends in one method that
 * lists the sequence with both the scheduler and its owner and then advances it; an advance steps
 * the innermost iterator until something it yields becomes a wait. Two passes per frame look for
 * waits that have ended, one for end-of-frame waits and one for the rest. Stopping only marks a
 * sequence, and the compaction that closes each pass drops it from both lists, so indexes stay
 * steady while sequence code runs.
 */
using System.Collections;
using System.Collections.Concurrent;
using System.Reflection;
using Korvane.Platform.Diagnostics;
using Korvane.Platform.Scenes;

namespace Korvane.Platform.Time;

/// <summary>
/// Runs a scene's timed sequences: starts them (running at once to their first wait), resumes them after the update
/// pass and at the end of the frame, and stops them with their component.
/// </summary>
internal sealed class SequenceScheduler
{
    /// <summary>
    /// Failed lookups are cached as null too, so a wrong name is searched for only once per type.
    /// </summary>
    private static readonly ConcurrentDictionary<(Type, string), MethodInfo?> MethodCache = new();
    private readonly Scene _scene;
    /// <summary>
    /// Kept in start order. Stopped entries can linger here until Compact runs.
    /// </summary>
    private readonly List<Sequence> _running = new();
    private bool _inEndOfFramePass;

    public SequenceScheduler(Scene scene) => _scene = scene;

    /// <summary>
    /// Counts stopped sequences too until the next Compact.
    /// </summary>
    public int Count => _running.Count;

    private GameClock Clock => _scene.Runtime.Clock;

    /// <summary>
    /// Gives null for a null routine or an owner that cannot run it. The sequence returned may
    /// already have ended, because its first step runs before the return.
    /// </summary>
    public Sequence? Start(Component owner, IEnumerator? routine, string? methodName = null, bool isInvoke = false)
    {
        if (routine == null) return null;
        if (!owner.IsAlive || !owner.Node.ActiveInHierarchy)
        {
            Log.Error($"Cannot start a sequence on {owner}: it is destroyed or its node is inactive.");
            return null;
        }

        var sequence = new Sequence(owner, routine, methodName, isInvoke);
        (owner.Sequences ??= new List<Sequence>()).Add(sequence);
        // Both lists must hold the sequence before Advance, so a first step that stops its owner's
        // sequences reaches this one as well.
        _running.Add(sequence);
        Advance(sequence);
        return sequence;
    }

    public Sequence? Start(Component owner, string methodName)
    {
        var method = FindMethod(owner.GetType(), methodName);
        if (method == null || !typeof(IEnumerator).IsAssignableFrom(method.ReturnType))
        {
            Log.Error($"{owner} has no parameterless sequence method '{methodName}'.");
            return null;
        }

        IEnumerator? routine;
        try
        {
            // Calling an iterator method only creates the iterator; its body first runs in
            // Advance. The catch therefore serves methods that throw before handing one back.
            routine = (IEnumerator?)method.Invoke(owner, null);
        }
        catch (TargetInvocationException e)
        {
            _scene.Runtime.ReportException(e.InnerException ?? e, owner, methodName);
            return null;
        }

        return Start(owner, routine, methodName);
    }

    public void Invoke(Component owner, string methodName, float delay, float repeatRate)
    {
        var method = FindMethod(owner.GetType(), methodName);
        if (method == null)
        {
            Log.Error($"{owner} has no parameterless method '{methodName}' to invoke.");
            return;
        }

        // The isInvoke mark keeps these apart from named sequences: CancelInvoke and IsInvoking
        // see them, StopByName passes over them.
        Start(owner, InvokeRoutine(owner, method, delay, repeatRate), methodName, isInvoke: true);
    }

    private IEnumerator InvokeRoutine(Component owner, MethodInfo method, float delay, float repeatRate)
    {
        yield return Wait.Seconds(delay);
        while (true)
        {
            // A throwing call is reported here and does not end the repetition.
            try
            {
                method.Invoke(owner, null);
            }
            catch (TargetInvocationException e)
            {
                _scene.Runtime.ReportException(e.InnerException ?? e, owner, method.Name);
            }

            // Written as a negation so that NaN, like zero and negative rates, ends after one
            // call.
            if (!(repeatRate > 0f) || !float.IsFinite(repeatRate)) yield break;
            // The next wait counts from the clock at this call, not from the missed due time. With
            // a rate of 0.05 and frames of 0.03, a call at 0.06 is next due at 0.11 and runs at
            // 0.12.
            yield return Wait.Seconds(repeatRate);
        }
    }

    /// <summary>Resumes every sequence whose wait (other than end-of-frame) is over. Runs after the update pass.</summary>
    public void ResumeFrameWaits()
    {
        int count = _running.Count; // sequences started while resuming already ran to their first wait
        // The second bound ends the loop if a resumed step empties the list through Clear.
        for (int i = 0; i < count && i < _running.Count; i++)
        {
            var s = _running[i];
            if (s.IsRunning && s.WaitKind != SequenceWaitKind.EndOfFrame && IsDue(s)) Advance(s);
        }

        Compact();
    }

    /// <summary>Resumes the sequences waiting for the end of the frame.</summary>
    public void ResumeEndOfFrame()
    {
        _inEndOfFramePass = true;
        int count = _running.Count;
        for (int i = 0; i < count && i < _running.Count; i++)
        {
            var s = _running[i];
            if (s.IsRunning && s.WaitKind == SequenceWaitKind.EndOfFrame && Clock.FrameCount >= s.ResumeFrame) Advance(s);
        }

        _inEndOfFramePass = false;
        Compact();
    }

    public void Clear()
    {
        // Stopping each one first makes a sequence that is in the middle of a step quit when
        // control returns to Advance.
        foreach (var s in _running) s.Stop();
        _running.Clear();
    }

    private bool IsDue(Sequence s)
    {
        if (Clock.FrameCount < s.ResumeFrame) return false;
        switch (s.WaitKind)
        {
            case SequenceWaitKind.NextFrame: return true;
            case SequenceWaitKind.GameSeconds: return Clock.TimeAsDouble >= s.ResumeTime;
            case SequenceWaitKind.RealSeconds: return Clock.UnscaledTimeAsDouble >= s.ResumeTime;
            // A stopped sequence releases its waiter just as a finished one does.
            case SequenceWaitKind.Sequence: return s.Awaited == null || !s.Awaited.IsRunning;
            case SequenceWaitKind.Until:
                try
                {
                    return s.Condition == null || s.Condition();
                }
                catch (Exception e)
                {
                    _scene.Runtime.ReportException(e, s.Owner, s.MethodName ?? "sequence condition");
                    // A condition that throws ends its sequence; otherwise it would throw again
                    // every frame.
                    s.Stop();
                    return false;
                }

            default: return false;
        }
    }

    /// <summary>Runs the sequence until it waits again or ends.</summary>
    private void Advance(Sequence s)
    {
        // The innermost iterator is on top. When it finishes, its parent continues in the same
        // frame.
        var stack = s.Stack;
        while (s.IsRunning && stack.Count > 0)
        {
            var top = stack.Peek();
            bool moved;
            try
            {
                moved = top.MoveNext();
            }
            catch (Exception e)
            {
                // A failure in a nested step ends the whole sequence; the parent iterators cannot
                // catch it.
                _scene.Runtime.ReportException(e, s.Owner, s.MethodName ?? "sequence");
                s.Stop();
                return;
            }

            // Stop has emptied the stack by now, so the Pop below would throw.
            if (!s.IsRunning) return; // stopped from inside its own step
            if (!moved)
            {
                stack.Pop();
                continue;
            }

            if (SetWait(s, top.Current)) return;
        }

        // Clears IsRunning, which releases sequences awaiting this one and lets Compact drop it.
        if (stack.Count == 0) s.Stop();
    }

    /// <summary>Reads what the sequence yielded; true when it now waits, false when it pushed a nested step.</summary>
    private bool SetWait(Sequence s, object? yielded)
    {
        int frame = Clock.FrameCount;
        // The default for waits that need a later frame; the cases below lower it where the
        // current frame may still count.
        s.ResumeFrame = frame + 1;
        s.Condition = null;
        s.Awaited = null;
        switch (yielded)
        {
            case null:
            case Wait.NextFrameWait:
                s.WaitKind = SequenceWaitKind.NextFrame;
                return true;
            case Wait.EndOfFrameWait:
                s.WaitKind = SequenceWaitKind.EndOfFrame;
                // Set during frame 10's update, the wait ends in frame 10; set inside that frame's
                // end pass, it ends in frame 11.
                s.ResumeFrame = _inEndOfFramePass ? frame + 1 : frame;
                return true;
            case Wait.SecondsWait w:
                s.WaitKind = w.RealTime ? SequenceWaitKind.RealSeconds : SequenceWaitKind.GameSeconds;
                // Set at time 2.0 in frame 10, a 0.5 wait ends on the first frame from 11 on whose
                // time is at least 2.5. A zero duration still waits for frame 11.
                s.ResumeTime = (w.RealTime ? Clock.UnscaledTimeAsDouble : Clock.TimeAsDouble) + w.Duration;
                return true;
            case Wait.UntilWait u:
                s.WaitKind = SequenceWaitKind.Until;
                s.Condition = u.Condition;
                s.ResumeFrame = frame;
                return true;
            case Sequence other:
                s.WaitKind = SequenceWaitKind.Sequence;
                s.Awaited = other;
                // If the awaited sequence ends earlier in the same pass, this one resumes in that
                // pass; if it stands later in the list, one frame later.
                s.ResumeFrame = frame;
                return true;
            case IEnumerator nested:
                s.Stack.Push(nested);
                return false;
            // Any other yielded object waits one frame, as null does.
            default:
                s.WaitKind = SequenceWaitKind.NextFrame;
                return true;
        }
    }

    /// <summary>
    /// Closes gaps in place and keeps the order: with B stopped, A B C becomes A C. It must not run
    /// inside a pass's loop, since it shifts indexes.
    /// </summary>
    private void Compact()
    {
        int write = 0;
        for (int i = 0; i < _running.Count; i++)
        {
            var s = _running[i];
            if (s.IsRunning) _running[write++] = s;
            else s.Owner.Sequences?.Remove(s);
        }

        _running.RemoveRange(write, _running.Count - write);
    }

    /// <summary>
    /// Empties only the owner's list; the scheduler's entries go at the next Compact.
    /// </summary>
    public static void StopAll(Component owner)
    {
        if (owner.Sequences == null) return;
        foreach (var s in owner.Sequences) s.Stop();
        owner.Sequences.Clear();
    }

    /// <summary>
    /// Only marks matches, leaving removal to Compact, so the list does not change during the loop.
    /// </summary>
    public static void StopByName(Component owner, string methodName)
    {
        if (owner.Sequences == null) return;
        foreach (var s in owner.Sequences)
            if (!s.IsInvoke && s.MethodName == methodName) s.Stop();
    }

    /// <summary>
    /// A null name cancels every pending invoke of the owner.
    /// </summary>
    public static void CancelInvoke(Component owner, string? methodName)
    {
        if (owner.Sequences == null) return;
        foreach (var s in owner.Sequences)
            if (s.IsInvoke && (methodName == null || s.MethodName == methodName)) s.Stop();
    }

    public static bool IsInvoking(Component owner, string? methodName)
    {
        if (owner.Sequences == null) return false;
        // IsRunning is tested because cancelled entries may still be listed.
        foreach (var s in owner.Sequences)
            if (s.IsRunning && s.IsInvoke && (methodName == null || s.MethodName == methodName)) return true;
        return false;
    }

    private static MethodInfo? FindMethod(Type type, string name) => MethodCache.GetOrAdd((type, name), static key =>
    {
        // Climbs type by type because reflection on a derived type does not return private methods
        // of its bases. The most derived match wins.
        for (var t = key.Item1; t != null; t = t.BaseType)
        {
            var m = t.GetMethod(key.Item2, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic |
                                           BindingFlags.DeclaredOnly, Type.EmptyTypes);
            if (m != null) return m;
        }

        return null;
    });
}
