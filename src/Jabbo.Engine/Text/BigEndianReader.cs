/*
 * Reads big-endian numbers, tags and slices at absolute offsets in a byte array, keeping no
 * position between calls. Each read goes through Check, which throws InvalidDataException when the
 * range does not fit.
 */
namespace Jabbo.Engine.Text;

/// <summary>Bounds-checked big-endian reads over a font file; a read past the end is a malformed font.</summary>
internal readonly struct BigEndianReader
{
    private readonly byte[] _data;

    public BigEndianReader(byte[] data) => _data = data;

    public int Length => _data.Length;

    public byte U8(int offset) => _data[Check(offset, 1)];
    public ushort U16(int offset) => (ushort)((_data[Check(offset, 2)] << 8) | _data[offset + 1]);
    /// <summary>
    /// Reinterprets the same 16 bits as signed, so 0xFFFE reads as -2.
    /// </summary>
    public short S16(int offset) => (short)U16(offset);

    public uint U32(int offset)
    {
        Check(offset, 4);
        return ((uint)_data[offset] << 24) | ((uint)_data[offset + 1] << 16) | ((uint)_data[offset + 2] << 8) | _data[offset + 3];
    }

    public string Tag(int offset)
    {
        Check(offset, 4);
        return string.Create(4, (_data, offset), static (span, s) =>
        {
            for (var i = 0; i < 4; i++) span[i] = (char)s._data[s.offset + i];
        });
    }

    public ReadOnlySpan<byte> Slice(int offset, int length) => _data.AsSpan(Check(offset, length), length);

    /// <summary>
    /// Adds as long, so an offset near int.MaxValue cannot wrap round and pass. Returns the offset
    /// so that callers can check and index in one expression.
    /// </summary>
    private int Check(int offset, int length)
    {
        if (offset < 0 || length < 0 || (long)offset + length > _data.Length)
            throw new InvalidDataException($"font data ends before offset {offset} + {length}");
        return offset;
    }
}
