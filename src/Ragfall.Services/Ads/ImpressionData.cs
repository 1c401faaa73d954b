using System.Globalization;

namespace Ragfall.Services;

/// <summary>One ad impression: who served it, which unit and instance, and what it earned (US dollars) when known.</summary>
public sealed record ImpressionData(AdKind Kind, string AdNetwork, string AdUnit, string InstanceName, string Placement, double? Revenue)
{
    public override string ToString() =>
        $"ad_network={AdNetwork} ad_unit={AdUnit} instance_name={InstanceName} placement={Placement} revenue="
        + (Revenue is double r ? r.ToString("R", CultureInfo.InvariantCulture) : "none");
}
