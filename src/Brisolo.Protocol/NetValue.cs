using MessagePack;

namespace Brisolo.Protocol;

/// <summary>Type of a <see cref="NetValue"/>.</summary>
public enum NetValueKind : byte
{
    /// <summary>No value: in a property change it removes the key.</summary>
    None = 0,
    Int32 = 1,
    Bool = 2,
    String = 3,
}

/// <summary>
/// A typed value of a remote-call argument or a property: a 32-bit integer, a boolean or a string.
/// Carrying the type on the wire lets a receiver reject a call whose arguments do not fit
/// instead of guessing from whatever width the encoder chose.
/// </summary>
[MessagePackObject]
public readonly record struct NetValue
{
    [Key(0)] public NetValueKind Kind { get; init; }
    [Key(1)] public int Int32 { get; init; }
    [Key(2)] public bool Bool { get; init; }
    [Key(3)] public string? Text { get; init; }

    /// <summary>The empty value; sent for a property key it removes that key.</summary>
    public static NetValue None => default;

    public static NetValue Of(int value) => new() { Kind = NetValueKind.Int32, Int32 = value };

    public static NetValue Of(bool value) => new() { Kind = NetValueKind.Bool, Bool = value };

    public static NetValue Of(string value) =>
        new() { Kind = NetValueKind.String, Text = value ?? throw new ArgumentNullException(nameof(value)) };

    /// <summary>True when the fields agree with the kind (a hostile sender may send anything).</summary>
    [IgnoreMember]
    public bool IsWellFormed => Kind switch
    {
        NetValueKind.None or NetValueKind.Int32 or NetValueKind.Bool => Text is null,
        NetValueKind.String => Text is not null,
        _ => false,
    };

    /// <summary>The value boxed as int, bool or string; null for <see cref="NetValueKind.None"/>.</summary>
    public object? ToObject() => Kind switch
    {
        NetValueKind.Int32 => Int32,
        NetValueKind.Bool => Bool,
        NetValueKind.String => Text,
        _ => null,
    };

    /// <summary>Wraps an int, bool, string or null; fails for any other type.</summary>
    public static bool TryFrom(object? value, out NetValue result)
    {
        switch (value)
        {
            case null: result = None; return true;
            case int i: result = Of(i); return true;
            case bool b: result = Of(b); return true;
            case string s: result = Of(s); return true;
            default: result = None; return false;
        }
    }

    public override string ToString() => Kind switch
    {
        NetValueKind.Int32 => Int32.ToString(System.Globalization.CultureInfo.InvariantCulture),
        NetValueKind.Bool => Bool ? "true" : "false",
        NetValueKind.String => $"\"{Text}\"",
        _ => "none",
    };
}
