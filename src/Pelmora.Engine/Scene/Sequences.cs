/*
 * Drives each sequence as a stack of enumerators of which the top one runs. Start runs a new
 * sequence at once up to its first wait; Step stores that wait in the handle and files an entry in
 * FixedList or FrameList. RunFixed and RunFrame check the entries of their list with Ready and
 * pass those that are due back to Step, which files them again at their next wait.
 */
namespace Pelmora.Engine;

/// <summary>Runs timed sequences at their points of the frame: after each fixed step, and after the per-frame callbacks.</summary>
internal static class Sequences
{
    private struct Entry
    {
        public SequenceHandle handle;
        public int ticket;
    }

    private static readonly List<Entry> FrameList = new(64);
    private static readonly List<Entry> FixedList = new(64);

    internal static void Reset()
    {
        FrameList.Clear();
        FixedList.Clear();
    }

    public static SequenceHandle Start(Component owner, IEnumerator<Wait> sequence)
    {
        if (owner.IsDestroyed || !owner.gameObject.activeInHierarchy || owner.gameObject.IsDormant)
        {
            Log.Warning($"A timed sequence was not started: '{owner.name}' is {(owner.IsDestroyed ? "destroyed" : "inactive")}.");
            return SequenceHandle.Stopped(owner);
        }
        var h = new SequenceHandle(owner, sequence);
        (owner.sequences ??= new List<SequenceHandle>(2)).Add(h);
        // The first part runs inside Start, so the returned handle may already be finished.
        Step(h);
        return h;
    }

    /// <summary>Runs the sequence until its next wait, then files it where that wait is checked.</summary>
    private static void Step(SequenceHandle h)
    {
        while (h.IsRunning)
        {
            var top = h.stack.Peek();
            bool moved;
            try
            {
                moved = top.MoveNext();
            }
            catch (Exception ex)
            {
                Log.Exception(ex, $"Timed sequence of {h.owner.GetType().Name} on '{h.owner.name}'");
                h.Finish();
                return;
            }
            if (!moved)
            {
                // When a nested sequence ends, the one that yielded it goes on in the same pass,
                // with no frame between.
                h.stack.Pop();
                if (h.stack.Count == 0)
                {
                    h.Finish();
                    return;
                }
                continue;
            }
            var w = top.Current ?? Wait.Frame;
            switch (w.kind)
            {
                case Wait.Kind.Nested:
                    if (w.nested != null) h.stack.Push(w.nested);
                    continue;
                case Wait.Kind.Handle:
                    if (w.handle == null || !w.handle.IsRunning) continue;
                    break;
                case Wait.Kind.Frame:
                    h.yieldedFrame = Time.frameCount;
                    break;
                case Wait.Kind.Seconds:
                    h.resumeAt = Time.time + w.seconds;
                    break;
                case Wait.Kind.SecondsRealtime:
                    h.resumeAt = Time.unscaledTime + w.seconds;
                    break;
            }
            h.waiting = w;
            Enqueue(h, w.kind == Wait.Kind.FixedStep ? FixedList : FrameList);
            return;
        }
    }

    private static void Enqueue(SequenceHandle h, List<Entry> list)
    {
        // Only the newest entry matches its handle: once a refiling raises the ticket from 3 to 4,
        // Run drops an entry still carrying 3.
        h.ticket++;
        list.Add(new Entry { handle = h, ticket = h.ticket });
    }

    private static bool Ready(SequenceHandle h)
    {
        var w = h.waiting!;
        switch (w.kind)
        {
            // Strictly later: a wait yielded in frame 10 is due in frame 11 at the earliest.
            case Wait.Kind.Frame: return Time.frameCount > h.yieldedFrame;
            // The small tolerance keeps rounding from costing another frame: with resumeAt at 2.0,
            // a time of 1.9999995 is enough.
            case Wait.Kind.Seconds: return Time.time + 1e-6 >= h.resumeAt;
            case Wait.Kind.SecondsRealtime: return Time.unscaledTime + 1e-6 >= h.resumeAt;
            case Wait.Kind.Until: return SafeCondition(h, w.condition!, expect: true);
            case Wait.Kind.While: return SafeCondition(h, w.condition!, expect: false);
            case Wait.Kind.Handle: return !w.handle!.IsRunning;
            default: return true;
        }
    }

    private static bool SafeCondition(SequenceHandle h, Func<bool> condition, bool expect)
    {
        try
        {
            return condition() == expect;
        }
        catch (Exception ex)
        {
            Log.Exception(ex, $"Condition of a timed sequence on '{h.owner.name}'");
            // Finishing makes Run drop the entry; otherwise a throwing condition would be tried
            // again on each pass.
            h.Finish();
            return false;
        }
    }

    public static void RunFixed() => Run(FixedList);
    public static void RunFrame() => Run(FrameList);

    private static void Run(List<Entry> list)
    {
        var n = list.Count;
        if (n == 0) return;
        var write = 0;
        // Compacts in place: write never passes i, so no unread entry is overwritten. If the
        // second of three entries runs and is filed again at index 3 while the others wait, those
        // move to 0 and 1 and the tail loop puts the new one at 2.
        for (var i = 0; i < n; i++)
        {
            var e = list[i];
            var h = e.handle;
            if (!h.IsRunning || e.ticket != h.ticket) continue;
            if (Ready(h))
            {
                // The condition called by Ready may itself have stopped the sequence.
                if (h.IsRunning) Step(h);
            }
            else if (h.IsRunning)
            {
                list[write++] = e;
            }
        }
        // Entries filed while running wait for the next pass.
        for (var j = n; j < list.Count; j++) list[write++] = list[j];
        list.RemoveRange(write, list.Count - write);
    }
}
