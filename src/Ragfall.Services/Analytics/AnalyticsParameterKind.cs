namespace Ragfall.Services;

/// <summary>The value types an analytics event parameter can carry.</summary>
public enum AnalyticsParameterKind
{
    String,
    Int,
    Double,
}
