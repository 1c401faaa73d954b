namespace Ragfall.Services;

/// <summary>A call waiting on the <see cref="ServiceClock"/>; it can be taken back before it runs.</summary>
public sealed class ScheduledCall
{
    private readonly ServiceClock _clock;

    internal ScheduledCall(ServiceClock clock, double due, long order, Action action)
    {
        _clock = clock;
        Due = due;
        Order = order;
        Action = action;
    }

    public double Due { get; }
    internal long Order { get; }
    internal Action Action { get; }

    /// <summary>True when the call was still waiting and now never runs.</summary>
    public bool Cancel() => _clock.Cancel(this);
}
