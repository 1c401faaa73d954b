namespace Ragfall.Services;

/// <summary>A line of the event file that is not an event (cut short by a crash, or garbage), with why and how it starts.</summary>
public sealed record DamagedEventLine(long LineNumber, string Reason, string Excerpt)
{
    public override string ToString() => $"line {LineNumber}: {Reason}: {Excerpt}";
}
