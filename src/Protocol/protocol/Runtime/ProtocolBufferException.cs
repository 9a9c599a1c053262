namespace cs;

/// <summary>Malformed protocol input, or a message that cannot be encoded as it stands.</summary>
public sealed class ProtocolBufferException : IOException
{
    public ProtocolBufferException(string message) : base(message)
    {
    }
}
