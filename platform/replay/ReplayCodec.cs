using System.Buffers.Binary;
using System.Text;

namespace FeralArena.Platform;

/// <summary>A damaged or unreadable replay file: the message says what is wrong, in one line.</summary>
public sealed class ReplayFormatException(string message) : Exception(message);

/// <summary>Bytes of a replay being written: little-endian numbers, varints, strings.</summary>
internal sealed class ReplayBytes
{
    private byte[] _data;

    public ReplayBytes(int capacity) => _data = new byte[capacity];

    public int Length { get; private set; }

    public ReadOnlySpan<byte> Span => _data.AsSpan(0, Length);

    public void Clear() => Length = 0;

    public void Byte(int b)
    {
        Room(1);
        _data[Length++] = (byte)b;
    }

    /// <summary>Sets a byte written earlier (a flag byte whose bits are known only later).</summary>
    public void Patch(int at, int b) => _data[at] = (byte)b;

    public void VarUInt(ulong v)
    {
        Room(10);
        while (v >= 0x80)
        {
            _data[Length++] = (byte)(v | 0x80);
            v >>= 7;
        }

        _data[Length++] = (byte)v;
    }

    public void VarInt(long v) => VarUInt((ulong)((v << 1) ^ (v >> 63)));

    public void UInt32(uint v)
    {
        Room(4);
        BinaryPrimitives.WriteUInt32LittleEndian(_data.AsSpan(Length), v);
        Length += 4;
    }

    public void UInt64(ulong v)
    {
        Room(8);
        BinaryPrimitives.WriteUInt64LittleEndian(_data.AsSpan(Length), v);
        Length += 8;
    }

    public void Float(float v) => UInt32(BitConverter.SingleToUInt32Bits(v));

    public void String(string s)
    {
        var n = Encoding.UTF8.GetByteCount(s);
        VarUInt((ulong)n);
        Room(n);
        Length += Encoding.UTF8.GetBytes(s, _data.AsSpan(Length));
    }

    public void Bytes(ReadOnlySpan<byte> bytes)
    {
        Room(bytes.Length);
        bytes.CopyTo(_data.AsSpan(Length));
        Length += bytes.Length;
    }

    private void Room(int n)
    {
        if (Length + n > _data.Length)
        {
            // Only a frame of unusual size (a long typed text, a burst of touches) grows it.
            Array.Resize(ref _data, Math.Max(_data.Length * 2, Length + n));
        }
    }
}

/// <summary>Reads a replay's bytes; every read checks what is left, every count is bounded.</summary>
internal ref struct ReplayReader
{
    private readonly ReadOnlySpan<byte> _data;

    public ReplayReader(ReadOnlySpan<byte> data) => _data = data;

    public int Position { get; private set; }

    public readonly int Left => _data.Length - Position;

    public byte Byte()
    {
        Need(1);
        return _data[Position++];
    }

    public ulong VarUInt()
    {
        ulong v = 0;
        for (var shift = 0; shift < 64; shift += 7)
        {
            var b = Byte();
            v |= (ulong)(b & 0x7F) << shift;
            if (b < 0x80)
            {
                return v;
            }
        }

        throw new ReplayFormatException("a number runs on too long");
    }

    public long VarInt()
    {
        var u = VarUInt();
        return (long)(u >> 1) ^ -(long)(u & 1);
    }

    /// <summary>A count or length from 0 to <paramref name="max"/>.</summary>
    public int Count(int max, string what)
    {
        var n = VarUInt();
        return n > (ulong)max ? throw new ReplayFormatException($"{what} {n} is more than {max}") : (int)n;
    }

    public uint UInt32()
    {
        Need(4);
        var v = BinaryPrimitives.ReadUInt32LittleEndian(_data[Position..]);
        Position += 4;
        return v;
    }

    public ulong UInt64()
    {
        Need(8);
        var v = BinaryPrimitives.ReadUInt64LittleEndian(_data[Position..]);
        Position += 8;
        return v;
    }

    public float Float() => BitConverter.UInt32BitsToSingle(UInt32());

    public string String(int maxBytes, string what)
    {
        var n = Count(maxBytes, what);
        var bytes = Take(n);
        try
        {
            return new UTF8Encoding(false, throwOnInvalidBytes: true).GetString(bytes);
        }
        catch (DecoderFallbackException)
        {
            throw new ReplayFormatException($"{what} is not UTF-8 text");
        }
    }

    public ReadOnlySpan<byte> Take(int n)
    {
        Need(n);
        var s = _data.Slice(Position, n);
        Position += n;
        return s;
    }

    private readonly void Need(int n)
    {
        if (n > Left)
        {
            throw new ReplayFormatException("it ends in the middle of a record");
        }
    }
}

/// <summary>The CRC-32 (IEEE) that guards a replay's header and runs through its frames.</summary>
internal static class Crc32
{
    private static readonly uint[] s_table = Table();

    public static uint Update(uint crc, ReadOnlySpan<byte> bytes)
    {
        crc = ~crc;
        foreach (var b in bytes)
        {
            crc = s_table[(crc ^ b) & 0xFF] ^ (crc >> 8);
        }

        return ~crc;
    }

    private static uint[] Table()
    {
        var t = new uint[256];
        for (uint i = 0; i < 256; i++)
        {
            var c = i;
            for (var k = 0; k < 8; k++)
            {
                c = (c & 1) != 0 ? 0xEDB88320u ^ (c >> 1) : c >> 1;
            }

            t[i] = c;
        }

        return t;
    }
}

/// <summary>
/// How a float is written against the last value of its slot: unchanged (nothing), a whole
/// number as a step from a whole number, a whole number, or its bits XORed with the last ones.
/// Every way gives back the very same bits.
/// </summary>
internal static class FloatCode
{
    public const int Same = 0, Step = 1, Whole = 2, Xor = 3;

    private const float WholeLimit = 1 << 24;

    public static int Mode(float last, float v)
    {
        var bits = BitConverter.SingleToUInt32Bits(v);
        if (bits == BitConverter.SingleToUInt32Bits(last))
        {
            return Same;
        }

        if (!IsWhole(v))
        {
            return Xor;
        }

        return IsWhole(last) ? Step : Whole;
    }

    public static void Write(ReplayBytes o, int mode, float last, float v)
    {
        switch (mode)
        {
            case Step:
                o.VarInt((long)v - (long)last);
                break;
            case Whole:
                o.VarInt((long)v);
                break;
            case Xor:
                o.VarUInt(BitConverter.SingleToUInt32Bits(v) ^ BitConverter.SingleToUInt32Bits(last));
                break;
        }
    }

    public static float Read(ref ReplayReader r, int mode, float last)
    {
        switch (mode)
        {
            case Same:
                return last;
            case Step:
                return WholeOf(r.VarInt() + (long)Checked(last));
            case Whole:
                return WholeOf(r.VarInt());
            default:
                var x = r.VarUInt();
                return x > uint.MaxValue ? throw new ReplayFormatException("a value is out of range") : BitConverter.UInt32BitsToSingle((uint)x ^ BitConverter.SingleToUInt32Bits(last));
        }
    }

    // Whole numbers up to 2^24 are exact in a float; negative zero keeps its own bits (XOR).
    private static bool IsWhole(float v) => MathF.Abs(v) <= WholeLimit && v == MathF.Truncate(v) && BitConverter.SingleToUInt32Bits(v) != 0x80000000u;

    private static float Checked(float last) => IsWhole(last) ? last : throw new ReplayFormatException("a step from a value that is not whole");

    private static float WholeOf(long v) => Math.Abs(v) > (long)WholeLimit ? throw new ReplayFormatException("a value is out of range") : v;
}
