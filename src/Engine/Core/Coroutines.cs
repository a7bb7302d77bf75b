using System.Collections;

namespace LotPilot.Engine;

/// <summary>Yield to resume after the given seconds of scaled time (stands still while the time scale is 0).</summary>
public sealed class WaitForSeconds
{
    public WaitForSeconds(float seconds) => Seconds = seconds;

    public float Seconds { get; }
}

/// <summary>Yield to resume after the given seconds of real time.</summary>
public sealed class WaitForSecondsRealtime
{
    public WaitForSecondsRealtime(float seconds) => Seconds = seconds;

    public float Seconds { get; }
}

/// <summary>Yield to resume after this frame has been drawn.</summary>
public sealed class WaitForEndOfFrame
{
    public static readonly WaitForEndOfFrame Instance = new();
}

/// <summary>Yield to resume at the next fixed step.</summary>
public sealed class WaitForFixedUpdate
{
}

public sealed class WaitUntil
{
    public WaitUntil(Func<bool> predicate) => Predicate = predicate;

    public Func<bool> Predicate { get; }
}

public sealed class WaitWhile
{
    public WaitWhile(Func<bool> predicate) => Predicate = predicate;

    public Func<bool> Predicate { get; }
}

/// <summary>Something that completes on a later frame (an asynchronous load); yield it to wait.</summary>
public abstract class AsyncOperation
{
    public bool isDone { get; protected set; }
    public float progress { get; protected set; }

    public event Action<AsyncOperation>? completed;

    protected void Complete()
    {
        isDone = true;
        progress = 1f;
        completed?.Invoke(this);
    }
}

/// <summary>A running routine; stop it with <see cref="Component.StopCoroutine"/>.</summary>
public sealed class Coroutine
{
    internal readonly Stack<IEnumerator> Stack = new(2);
    internal Component? Owner;
    internal object? Waiting;
    internal float ResumeAt;
    internal int YieldFrame;

    public bool IsDone { get; internal set; }
}

/// <summary>Schedules coroutines: resumed after Update (or at end of frame), stopped with their owner.</summary>
public sealed class CoroutineScheduler
{
    private readonly Runtime _runtime;
    private readonly List<Coroutine> _running = new();
    private readonly List<Coroutine> _snapshot = new();

    internal CoroutineScheduler(Runtime runtime) => _runtime = runtime;

    public int Count => _running.Count;

    internal Coroutine Start(Component owner, IEnumerator routine)
    {
        var co = new Coroutine { Owner = owner };
        co.Stack.Push(routine);
        _running.Add(co);
        // Like the engines it imitates, a routine runs up to its first yield at once.
        Advance(co);
        return co;
    }

    internal void Stop(Coroutine? co)
    {
        if (co is null)
            return;
        co.IsDone = true;
    }

    internal void StopAll(Component owner)
    {
        foreach (var co in _running)
        {
            if (ReferenceEquals(co.Owner, owner))
                co.IsDone = true;
        }
    }

    internal void StopAllOf(GameObject go)
    {
        foreach (var co in _running)
        {
            if (co.Owner is not null && ReferenceEquals(co.Owner.gameObject, go))
                co.IsDone = true;
        }
    }

    /// <summary>Resumes every routine whose wait is over; <paramref name="endOfFrame"/> selects the end-of-frame waiters.</summary>
    internal void Tick(bool endOfFrame)
    {
        _snapshot.Clear();
        _snapshot.AddRange(_running);
        for (int i = 0; i < _snapshot.Count; i++)
        {
            var co = _snapshot[i];
            if (co.IsDone)
                continue;
            if (co.Owner is not null && !co.Owner.isActiveAndEnabled)
            {
                if (co.Owner.IsDestroyed || !co.Owner.gameObject.activeInHierarchy)
                    co.IsDone = true;
                continue;
            }

            bool waitsForEnd = co.Waiting is WaitForEndOfFrame;
            if (waitsForEnd != endOfFrame)
                continue;
            if (Ready(co))
                Advance(co);
        }

        _running.RemoveAll(c => c.IsDone);
    }

    private bool Ready(Coroutine co)
    {
        switch (co.Waiting)
        {
            case null:
            case WaitForFixedUpdate:
                // "Next frame" means a later frame than the one that yielded, wherever it yielded from.
                return _runtime.Clock.FrameCount > co.YieldFrame;
            case WaitForEndOfFrame:
                return true;
            case WaitForSeconds:
                return _runtime.Clock.Time >= co.ResumeAt;
            case WaitForSecondsRealtime:
                return _runtime.Clock.RealtimeSinceStartup >= co.ResumeAt;
            case AsyncOperation op:
                return op.isDone;
            case Coroutine inner:
                return inner.IsDone;
            case WaitUntil wu:
                return wu.Predicate();
            case WaitWhile ww:
                return !ww.Predicate();
            default:
                return true;
        }
    }

    private void Advance(Coroutine co)
    {
        while (co.Stack.Count > 0)
        {
            var top = co.Stack.Peek();
            bool moved;
            try
            {
                moved = top.MoveNext();
            }
            catch (Exception e)
            {
                Debug.LogError($"Coroutine of {co.Owner} failed: {e}");
                co.IsDone = true;
                return;
            }

            if (co.IsDone)
                return;
            if (!moved)
            {
                co.Stack.Pop();
                continue;
            }

            var yielded = top.Current;
            if (yielded is IEnumerator nested)
            {
                co.Stack.Push(nested);
                continue;
            }

            co.Waiting = yielded;
            co.YieldFrame = _runtime.Clock.FrameCount;
            switch (yielded)
            {
                case WaitForSeconds w:
                    co.ResumeAt = _runtime.Clock.Time + w.Seconds;
                    break;
                case WaitForSecondsRealtime r:
                    co.ResumeAt = _runtime.Clock.RealtimeSinceStartup + r.Seconds;
                    break;
            }

            return;
        }

        co.IsDone = true;
    }
}
