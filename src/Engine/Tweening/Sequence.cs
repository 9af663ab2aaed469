namespace Zorvat.Engine;

/// <summary>
/// Tweens and callbacks placed on one timeline. Append puts a tween after everything so far, Join runs it
/// with the last appended one, Insert places it at a time. Tweens given to a sequence leave the frame loop
/// and are played by the sequence; set them up (ease, loops, delay) before adding them, and build the
/// sequence before it begins. Callbacks fire when the play head passes them going forward. A sequence plays
/// linearly unless given an ease, and stops as a whole when the target of any tween in it is gone.
/// </summary>
public sealed class Sequence : Tween
{
    private sealed class Item
    {
        public required double Start;
        public Tween? Tween;
        public Action? Callback;
    }

    private readonly List<Item> _items = new();
    private double _duration;
    private double _lastAppendStart;

    internal Sequence()
    {
        EaseKind = Ease.Linear;
    }

    public override float Duration => (float)_duration;

    public Sequence Append(Tween tween)
    {
        var at = _duration;
        if (Add(at, tween)) _lastAppendStart = at;
        return this;
    }

    /// <summary>Starts the tween together with the last appended tween or interval.</summary>
    public Sequence Join(Tween tween)
    {
        Add(_lastAppendStart, tween);
        return this;
    }

    public Sequence Insert(float atSeconds, Tween tween)
    {
        Add(Math.Max(0, atSeconds), tween);
        return this;
    }

    public Sequence AppendInterval(float seconds)
    {
        if (!CanChange()) return this;
        _lastAppendStart = _duration;
        _duration += Math.Max(0, seconds);
        return this;
    }

    public Sequence AppendCallback(Action callback) => InsertCallback((float)_duration, callback);

    public Sequence InsertCallback(float atSeconds, Action callback)
    {
        if (!CanChange()) return this;
        var at = Math.Max(0, atSeconds);
        _items.Add(new Item { Start = at, Callback = callback });
        _duration = Math.Max(_duration, at);
        return this;
    }

    private bool CanChange()
    {
        if (HasBegun || !IsActive)
        {
            Log.Warning("A sequence cannot be changed once it has begun.");
            return false;
        }
        return true;
    }

    private bool Add(double at, Tween tween)
    {
        if (!CanChange()) return false;
        if (ReferenceEquals(tween, this) || tween.Parent != null || tween.HasBegun || !tween.IsActive)
        {
            Log.Warning("Tween not added to the sequence: it is running, finished or already in a sequence.");
            return false;
        }
        if (tween.Loops < 0)
        {
            Log.Warning("A tween that loops forever plays one loop inside a sequence.");
            tween.Loops = 1;
        }
        tween.Parent = this;
        _items.Add(new Item { Start = at, Tween = tween });
        _duration = Math.Max(_duration, at + tween.Delay + tween.FullDuration);
        return true;
    }

    internal override void OnBegin() { }

    internal override bool LinkAlive()
    {
        if (!base.LinkAlive()) return false;
        foreach (var item in _items)
            if (item.Tween != null && !item.Tween.LinkAlive()) return false;
        return true;
    }

    internal override void RenderAt(double previousHead, double head, bool loopStart)
    {
        var forwardLoop = IsForwardLoop;
        // Going back (a restart or a yoyo leg) sets later tweens back first, so that earlier tweens of the
        // same value have the last word.
        var backward = head < previousHead;
        var n = _items.Count;
        for (var k = 0; k < n; k++)
        {
            var item = _items[backward ? n - 1 - k : k];
            if (item.Tween is { } t)
            {
                var begin = item.Start + t.Delay;
                if (!t.HasBegun && head < begin) continue;
                var local = Math.Clamp(head - begin, 0, t.FullDuration);
                if (t.HasBegun && local == t.Elapsed) continue;
                t.Goto(local);
                if (!IsActive) return;
            }
            else if (item.Callback != null && Crossed(item.Start, previousHead, head, loopStart, forwardLoop))
            {
                Invoke(item.Callback, "callback");
                if (!IsActive) return;
            }
        }
    }

    private static bool Crossed(double at, double previousHead, double head, bool loopStart, bool forwardLoop)
    {
        if (forwardLoop)
        {
            var lower = loopStart ? double.NegativeInfinity : previousHead;
            return at > lower && at <= head;
        }
        return at > head && at < previousHead;
    }
}
