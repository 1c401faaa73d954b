/*
 * Gives back the same moment on every call, with its offset unconverted, which makes written
 * timestamps predictable.
 */
namespace Ragfall.Services.Tests;

internal sealed class FixedTime(DateTimeOffset now) : TimeProvider
{
    public override DateTimeOffset GetUtcNow() => now;
}
