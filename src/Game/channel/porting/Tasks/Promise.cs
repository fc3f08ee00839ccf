namespace Jx;

/// <summary>
/// A chainable promise: a handler settles it through the resolve and reject callbacks it is given; each
/// <see cref="Then(ResolveCallback?, ResolveCallback?)"/> hangs the next promise of the chain on it.
/// "All" and "any" joins are polled once a frame by <see cref="GameTimer"/>.
/// </summary>
public sealed class Promise
{
    public enum Status { None = 0, Pending = 1, Resolved = 2, Rejected = 3 }

    public delegate void ResolveCallback(object?[] values);
    public delegate void Handler(ResolveCallback resolve, ResolveCallback reject);

    public Status status { get; set; }
    private Promise? thenPromise;
    private ResolveCallback? actResolve;
    private ResolveCallback? actReject;
    private readonly Handler? handler;
    private object?[] paras = Array.Empty<object?>();

    public Promise() { }

    /// <summary>Runs <paramref name="handler"/> at once with this promise's resolve and reject callbacks.</summary>
    public Promise(Handler? handler)
    {
        this.handler = handler;
        Start(Status.None, Array.Empty<object?>());
    }

    // A chained promise whose handler waits for its parent to settle.
    private Promise(Handler next, bool chained) => handler = next;

    private Promise(ResolveCallback? resolve, ResolveCallback? reject)
    {
        actResolve = resolve;
        actReject = reject;
    }

    /// <summary>The values the promise settled with.</summary>
    public IReadOnlyList<object?> Values => paras;

    /// <summary>This promise and every promise down its chain are resolved.</summary>
    public bool isResolvedRecursive
    {
        get
        {
            for (var p = this; p != null; p = p.thenPromise)
                if (p.status != Status.Resolved) return false;
            return true;
        }
    }

    private void Start(Status parentStatus, object?[] values)
    {
        paras = values;
        if (status == Status.None && handler != null)
        {
            status = Status.Pending;
            handler(Resolve, Reject);
            return;
        }
        status = parentStatus;
        Settle();
    }

    private void Resolve(object?[] values)
    {
        status = Status.Resolved;
        paras = values ?? Array.Empty<object?>();
        Settle();
    }

    private void Reject(object?[] values)
    {
        status = Status.Rejected;
        paras = values ?? Array.Empty<object?>();
        Settle();
    }

    private void Settle()
    {
        if (status == Status.Rejected)
        {
            var act = actReject;
            actReject = null;
            act?.Invoke(paras);
        }
        else if (status == Status.Resolved)
        {
            var act = actResolve;
            actResolve = null;
            act?.Invoke(paras);
        }
        else return;
        thenPromise?.Start(status, paras);
    }

    public Promise Then(ResolveCallback? resolve, ResolveCallback? reject = null)
    {
        thenPromise = new Promise(resolve, reject);
        Settle();
        return thenPromise;
    }

    /// <summary>The next promise runs <paramref name="next"/> when this one settles, resolved or rejected.</summary>
    public Promise Then(Handler next)
    {
        thenPromise = new Promise(next, chained: true);
        Settle();
        return thenPromise;
    }

    /// <summary>Resolves once every member's whole chain has resolved; a rejected member keeps it pending.</summary>
    public static Promise All(params Promise[] promises)
    {
        var result = new Promise { status = Status.Pending };
        var left = promises.ToList();
        void Check()
        {
            left.RemoveAll(static p => p.isResolvedRecursive);
            if (left.Count > 0) GameTimer.inst.AddFrameTimer(1, 1, Check);
            else result.Resolve(Array.Empty<object?>());
        }
        Check();
        return result;
    }

    public static Promise? Any(params Promise[] promises) => Any(1, promises);

    /// <summary>Resolves once at least <paramref name="count"/> members' chains have resolved; none for no members.</summary>
    public static Promise? Any(int count, params Promise[]? promises)
    {
        if (promises == null || promises.Length == 0) return null;
        count = Math.Clamp(count, 1, promises.Length);
        var result = new Promise { status = Status.Pending };
        var all = promises.ToArray();
        void Check()
        {
            if (all.Count(static p => p.isResolvedRecursive) >= count) result.Resolve(Array.Empty<object?>());
            else GameTimer.inst.AddFrameTimer(1, 1, Check);
        }
        Check();
        return result;
    }
}
