namespace Protocol;

/// <summary>
/// The serialization code the generator writes into every message class. <see cref="ComputeSize"/> walks the
/// message once and remembers each embedded message's size, which <see cref="WriteTo"/> then uses, so a
/// write is always preceded by a size pass of the same, unchanged message.
/// </summary>
public interface IWireMessage
{
    /// <summary>The encoded length in bytes; caches it (and the sizes of embedded messages) for <see cref="WriteTo"/>.</summary>
    int ComputeSize();

    /// <summary>The length found by the last <see cref="ComputeSize"/>.</summary>
    int CachedSize { get; }

    void WriteTo(ref WireWriter writer);

    /// <summary>Reads fields up to the reader's limit into this message: scalars replace, messages merge, lists append.</summary>
    void MergeFrom(ref WireReader reader);
}

/// <summary>A payload that breaks the wire format (cut short, bad wire type, out of range, too deep).</summary>
public sealed class WireFormatException(string message) : Exception(message);
