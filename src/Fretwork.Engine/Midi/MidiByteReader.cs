/*
 * Walks a byte array with a cursor that reads keep between start and end. The multi-byte reads are
 * built on ReadByte, so its bounds check covers them, and one that fails partway leaves the cursor
 * after the bytes already taken. Slice gives a nested chunk its own cursor over the same array, so
 * reads there stop at the chunk's end.
 */
namespace Fretwork.Engine.Midi;

/// <summary>Big-endian reads over a byte range; reading past its end raises <see cref="MidiFileException"/>.</summary>
internal sealed class MidiByteReader
{
    private readonly byte[] bytes;
    private readonly int start;
    private readonly int end;
    private int position;

    public MidiByteReader(byte[] bytes) : this(bytes, 0, bytes.Length)
    {
    }

    private MidiByteReader(byte[] bytes, int start, int end)
    {
        this.bytes = bytes;
        this.start = start;
        this.end = end;
        position = start;
    }

    /// <summary>
    /// Counts from this reader's start, while error messages give the index in the whole array. The
    /// setter checks nothing, so validate the value first, as MidiFile.Read does.
    /// </summary>
    public int Position
    {
        get => position - start;
        set => position = start + value;
    }

    public int Remaining => end - position;

    public bool AtEnd => position >= end;

    public byte ReadByte()
    {
        if (position >= end) throw new MidiFileException($"Unexpected end of data at byte {position}");
        return bytes[position++];
    }

    public byte PeekByte()
    {
        if (position >= end) throw new MidiFileException($"Unexpected end of data at byte {position}");
        return bytes[position];
    }

    public int ReadUInt16() => (ReadByte() << 8) | ReadByte();

    /// <summary>
    /// Casting before the shift keeps a first byte of 0x80 or more from turning the result
    /// negative.
    /// </summary>
    public uint ReadUInt32() => ((uint)ReadByte() << 24) | ((uint)ReadByte() << 16) | ((uint)ReadByte() << 8) | ReadByte();

    public string ReadTag() => new(new[] { (char)ReadByte(), (char)ReadByte(), (char)ReadByte(), (char)ReadByte() });

    /// <summary>A variable-length quantity: at most four bytes, seven bits each.</summary>
    public int ReadVariableLength()
    {
        var value = 0;
        for (var i = 0; i < 4; i++)
        {
            var b = ReadByte();
            // The high bit means another byte follows: 0x81 0x48 gives (1 << 7) | 72 = 200.
            value = (value << 7) | (b & 0x7F);
            if ((b & 0x80) == 0) return value;
        }
        throw new MidiFileException($"Variable-length number longer than four bytes at byte {position}");
    }

    public void Skip(int count)
    {
        if (count < 0 || count > Remaining) throw new MidiFileException($"{count} bytes requested at byte {position}, {Remaining} left");
        position += count;
    }

    /// <summary>The next <paramref name="count"/> bytes as a reader of their own; this reader moves past them.</summary>
    public MidiByteReader Slice(int count)
    {
        // Checked before the cursor moves, so a refused count leaves this reader where it was.
        if (count < 0 || count > Remaining) throw new MidiFileException($"{count} bytes requested at byte {position}, {Remaining} left");
        var slice = new MidiByteReader(bytes, position, position + count);
        position += count;
        return slice;
    }
}
