namespace MekanCompanion.Playroom;

/// <summary>One decoded request frame: method, type and payload (a view into the written bytes).</summary>
internal readonly ref struct ToyFrame
{
    public ToyFrame(byte method, byte type, ReadOnlySpan<byte> payload)
    {
        Method = method;
        Type = type;
        Payload = payload;
    }

    public byte Method { get; }

    public byte Type { get; }

    public ReadOnlySpan<byte> Payload { get; }

    /// <summary>
    /// Decodes a request as a toy receives it: header 0x20 | (length - 1), method, type, and for a
    /// set the payload header 0x40 | n followed by exactly n bytes. Gets and observes carry nothing.
    /// </summary>
    /// <returns>Null when the frame is well formed, else why it is not.</returns>
    public static string? TryDecode(ReadOnlySpan<byte> data, out ToyFrame frame)
    {
        frame = default;
        if (data.Length < 3)
        {
            return "frame of " + data.Length + " bytes is too short";
        }

        if (data.Length > ToyWire.MaxFrameLength)
        {
            return "frame of " + data.Length + " bytes is too long";
        }

        var header = data[0];
        if ((header & 0xE0) != ToyWire.HeaderBase || (header & 0x1F) != data.Length - 1)
        {
            return $"header 0x{header:X2} does not match a frame of {data.Length} bytes";
        }

        var method = data[1];
        switch (method)
        {
            case ToyWire.MethodGet or ToyWire.MethodObserve:
                if (data.Length != 3)
                {
                    return $"request 0x{method:X2} carries {data.Length - 3} unexpected bytes";
                }

                frame = new ToyFrame(method, data[2], []);
                return null;

            case ToyWire.MethodSet:
                if (data.Length < 4)
                {
                    return "set without a payload header";
                }

                var payloadHeader = data[3];
                if ((payloadHeader & 0xE0) != ToyWire.PayloadHeaderBase || (payloadHeader & 0x1F) != data.Length - 4)
                {
                    return $"payload header 0x{payloadHeader:X2} does not match {data.Length - 4} payload bytes";
                }

                frame = new ToyFrame(method, data[2], data[4..]);
                return null;

            default:
                return $"method 0x{method:X2} is not a request";
        }
    }
}
