using System.Buffers.Binary;

namespace LumenTide.Platform.Serialization;

/// <summary>
/// Reads the values of the binary serialization format from bytes in memory, front to back.
/// Every read checks that the bytes are there and throws <see cref="InvalidDataException"/>
/// otherwise, so a stream cut short can never be read past its end. Strings are returned as
/// positions in the bytes (no text is built), numbers are little-endian as the format requires.
/// </summary>
internal ref struct NrbfReader(ReadOnlySpan<byte> bytes)
{
    private readonly ReadOnlySpan<byte> bytes = bytes;

    public int Position { get; private set; }

    public readonly int Remaining => bytes.Length - Position;

    public byte ReadByte()
    {
        Need(1);
        return bytes[Position++];
    }

    public void Skip(int count)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(count);
        Need(count);
        Position += count;
    }

    public int ReadInt32()
    {
        Need(4);
        int value = BinaryPrimitives.ReadInt32LittleEndian(bytes[Position..]);
        Position += 4;
        return value;
    }

    public float ReadSingle() => BitConverter.Int32BitsToSingle(ReadInt32());

    /// <summary>A boolean is one byte, 0 or 1; any other byte is damage, not "true".</summary>
    public bool ReadBoolean() => ReadByte() switch
    {
        0 => false,
        1 => true,
        byte other => throw new InvalidDataException($"a boolean holds the byte {other}"),
    };

    /// <summary>A length-prefixed string: the length in 7-bit groups, at most five of them.</summary>
    public TextSpan ReadString()
    {
        int length = 0;
        for (int shift = 0; ; shift += 7)
        {
            if (shift > 28) throw new InvalidDataException("a string length runs over five bytes");
            byte group = ReadByte();
            length |= (group & 0x7F) << shift;
            if ((group & 0x80) == 0) break;
        }

        if (length < 0 || length > Remaining)
        {
            throw new InvalidDataException($"a string of {(uint)length} bytes is longer than the {Remaining} bytes left");
        }

        var text = new TextSpan(Position, length);
        Position += length;
        return text;
    }

    public readonly ReadOnlySpan<byte> Text(TextSpan text) => bytes.Slice(text.Start, text.Length);

    // The throw lives apart so this check stays small enough to be inlined into every read.
    private readonly void Need(int count)
    {
        if (Remaining < count) EndsEarly(count);
    }

    [System.Diagnostics.CodeAnalysis.DoesNotReturn]
    private readonly void EndsEarly(int count) =>
        throw new InvalidDataException($"the stream ends {count - Remaining} bytes early at byte {Position}");
}

/// <summary>Where a string's UTF-8 bytes sit in the stream.</summary>
internal readonly record struct TextSpan(int Start, int Length);
