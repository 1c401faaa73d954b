namespace Ragfall.Services;

/// <summary>Why a consent step failed: one of <see cref="ConsentErrorCodes"/> and a sentence for the log.</summary>
public sealed record ConsentError(int Code, string Message)
{
    public override string ToString() => $"{Code} {Message}";
}
