/*
 * Holds one event value in the slot its kind selects; the private constructor is reached through
 * the three factories, so kind and filled slot agree, and readers check the kind first.
 */
using System.Globalization;

namespace Ragfall.Services;

/// <summary>One named parameter of an analytics event: a string, an integer or a double.</summary>
public readonly record struct AnalyticsParameter
{
    private AnalyticsParameter(string name, AnalyticsParameterKind kind, string? text, long integer, double number)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        Name = name;
        Kind = kind;
        StringValue = text;
        IntValue = integer;
        DoubleValue = number;
    }

    public string Name { get; }
    public AnalyticsParameterKind Kind { get; }
    public string? StringValue { get; }
    /// <summary>
    /// Stays 0 for the other kinds, so 0 alone does not show that an integer was given.
    /// </summary>
    public long IntValue { get; }
    public double DoubleValue { get; }

    /// <summary>
    /// Null is refused here because the constructor takes null text for the numeric kinds; an empty
    /// value passes.
    /// </summary>
    public static AnalyticsParameter String(string name, string value) =>
        new(name, AnalyticsParameterKind.String, value ?? throw new ArgumentNullException(nameof(value)), 0, 0);

    public static AnalyticsParameter Int(string name, long value) => new(name, AnalyticsParameterKind.Int, null, value, 0);

    /// <summary>
    /// NaN and infinities are accepted; the event file writes them as text.
    /// </summary>
    public static AnalyticsParameter Double(string name, double value) => new(name, AnalyticsParameterKind.Double, null, 0, value);

    /// <summary>The value as it reads in a log line.</summary>
    public string ValueText => Kind switch
    {
        AnalyticsParameterKind.String => StringValue!,
        AnalyticsParameterKind.Int => IntValue.ToString(CultureInfo.InvariantCulture),
        _ => DoubleValue.ToString("R", CultureInfo.InvariantCulture),
    };

    /// <summary>
    /// Replaces the record's generated text: Int("level", 3) reads "level=3" in the log line.
    /// </summary>
    public override string ToString() => $"{Name}={ValueText}";
}
