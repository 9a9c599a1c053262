namespace cs;

/// <summary>Marks a partial class as a protocol message: its <see cref="ProtoFieldAttribute"/> fields get
/// properties, Serialize, the Deserialize family, Clear and element caches from the protocol generator.</summary>
[AttributeUsage(AttributeTargets.Class, Inherited = false)]
public sealed class ProtoMessageAttribute : Attribute
{
}

/// <summary>One field of a protocol message. Declare it on a private field named "_" + the property name; the
/// field's C# type picks the wire type (uint, int, ulong, long, bool, float, string, byte[], an enum, another
/// message, or a List of any of these for a repeated field).</summary>
[AttributeUsage(AttributeTargets.Field, Inherited = false)]
public sealed class ProtoFieldAttribute : Attribute
{
    public ProtoFieldAttribute(int number) => Number = number;

    public int Number { get; }

    /// <summary>A string, bytes or message field that Serialize refuses to encode while it is unset.</summary>
    public bool Required { get; set; }

    /// <summary>An int field carried zigzag-encoded (sint32) instead of sign-extended.</summary>
    public bool ZigZag { get; set; }

    /// <summary>Declared default of a number, bool, enum or text field: set by the constructor, by Clear and at
    /// the start of every decode into an instance.</summary>
    public object? Default { get; set; }

    /// <summary>A number, bool, enum or text field that a decode leaves as it was when the input does not mention
    /// it, although it has a declared default or is an enumeration (the constructor and Clear still set it).</summary>
    public bool NoDecodeReset { get; set; }

    /// <summary>Write this field right after the field with this number instead of in field-number order.</summary>
    public int WriteAfter { get; set; }

    /// <summary>Capacity of a repeated message field's element cache, and the count InitAllCacheList builds.</summary>
    public int CacheSize { get; set; } = 50;
}
