namespace Ragfall.Services;

/// <summary>Why an ad did not load or show: one of <see cref="AdErrorCodes"/> and a sentence for the log.</summary>
public sealed record AdError(int Code, string Description)
{
    public override string ToString() => $"{Code} {Description}";
}
