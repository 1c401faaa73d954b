namespace Ragfall.Engine;

/// <summary>One change to a key: a value of either kind, or its removal.</summary>
internal readonly record struct PendingWrite(int Kind, long Number, string? Text, long Version = 0)
{
    public const int KindInt = 0;
    public const int KindString = 1;
    public const int KindDelete = 2;

    public static PendingWrite Int(int value) => new(KindInt, value, null);
    public static PendingWrite String(string value) => new(KindString, 0, value);
    public static PendingWrite Delete() => new(KindDelete, 0, null);
}
