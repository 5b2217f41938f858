using System.Buffers.Binary;
using System.Numerics;
using System.Text;

namespace Trackvale.Engine;

/// <summary>
/// One frame of a replay: what the runtime latched from its input source and the frame time it stepped,
/// and the records that carry it. After the header line a replay file is a run of binary records, each
/// starting with a kind byte (numbers little-endian):
/// <list type="bullet">
/// <item><c>'F'</c> a frame: a u16 mask, then the fields its bits name, in bit order. A field left out
/// is as it was in the frame before (the first frame starts from nothing held and frame time 0), except
/// touches and typed text, which belong to their frame alone:
///   bit 0 frame time (f32 seconds); 1 keys held (u8 n, n × u8 key); 2 pointer buttons held (u8, bit b
///   for button b); 3 pointer position (f32 x, y); 4 acceleration (f32 x, y, z); 5 touches (u8 n, n ×
///   (i32 finger, f32 x, f32 y, u8 phase)); 6 typed text (u16 n, n × u16 UTF-16 units); 7 screen size
///   (i32 width, height); 8 the operating system's pause (u8 1) or resume (u8 0), delivered before the frame.</item>
/// <item><c>'S'</c> a time-of-day seed (i32) the game took during the frame before it (or before the first).</item>
/// <item><c>'E'</c> the end: i64 frame count, u64 FNV-1a hash of every record byte before it, then a
/// u16 length and that many bytes of a UTF-8 JSON object saying how the run ended.</item>
/// </list>
/// A frame in which nothing changed is three bytes.
/// </summary>
internal sealed class ReplayFrame
{
    internal const byte FrameRecord = (byte)'F', SeedRecord = (byte)'S', EndRecord = (byte)'E';

    private const int BitTime = 1 << 0, BitKeys = 1 << 1, BitButtons = 1 << 2, BitPointer = 1 << 3, BitAcceleration = 1 << 4,
        BitTouches = 1 << 5, BitTyped = 1 << 6, BitScreen = 1 << 7, BitPause = 1 << 8, KnownBits = (1 << 9) - 1;

    public float FrameTime;
    public readonly bool[] Keys = new bool[InputState.KeySlots];
    public int Buttons;
    public Vector2 Pointer;
    public Vector3 Acceleration;
    public readonly List<(int finger, Vector2 position, TouchPhase phase)> Touches = new(10);
    public readonly StringBuilder Typed = new();
    public int ScreenWidth, ScreenHeight;
    /// <summary>-1 no notification before this frame, 0 resumed, 1 paused.</summary>
    public int Pause = -1;

    /// <summary>Takes what a source filled in this frame.</summary>
    public void Capture(InputState state, float frameTime, int screenWidth, int screenHeight, int pause)
    {
        FrameTime = frameTime;
        for (var k = 1; k < Keys.Length; k++) Keys[k] = state.IsKeyHeld((Key)k);
        Buttons = 0;
        for (var b = 0; b < InputState.ButtonCount; b++)
            if (state.IsButtonHeld(b)) Buttons |= 1 << b;
        Pointer = state.PointerPosition;
        Acceleration = state.Acceleration;
        Touches.Clear();
        for (var i = 0; i < state.TouchCount; i++)
        {
            var t = state.GetTouch(i);
            Touches.Add((t.FingerId, t.Position, t.Phase));
        }
        Typed.Clear();
        Typed.Append(state.Typed);
        ScreenWidth = screenWidth;
        ScreenHeight = screenHeight;
        Pause = pause;
    }

    /// <summary>Fills a cleared state with this frame's input.</summary>
    public void ApplyTo(InputState next)
    {
        for (var k = 1; k < Keys.Length; k++)
            if (Keys[k]) next.SetKey((Key)k, true);
        for (var b = 0; b < InputState.ButtonCount; b++) next.SetButton(b, (Buttons & (1 << b)) != 0);
        next.PointerPosition = Pointer;
        next.Acceleration = Acceleration;
        foreach (var (finger, position, phase) in Touches) next.AddTouch(finger, position, phase);
        next.Typed.Append(Typed);
        next.ScreenWidth = ScreenWidth;
        next.ScreenHeight = ScreenHeight;
    }

    /// <summary>Writes this frame as a record against the frame before it; returns the bytes used.</summary>
    public int Write(ReplayFrame before, ref byte[] buffer)
    {
        var need = 64 + Touches.Count * 13 + Typed.Length * 2 + Keys.Length;
        if (buffer.Length < need) Array.Resize(ref buffer, Math.Max(need, buffer.Length * 2));
        var span = buffer.AsSpan();
        span[0] = FrameRecord;
        var at = 3;
        var mask = 0;
        if (BitConverter.SingleToInt32Bits(FrameTime) != BitConverter.SingleToInt32Bits(before.FrameTime))
        {
            mask |= BitTime;
            PutFloat(span, ref at, FrameTime);
        }
        if (!Keys.AsSpan().SequenceEqual(before.Keys))
        {
            mask |= BitKeys;
            var countAt = at++;
            var n = 0;
            for (var k = 1; k < Keys.Length; k++)
                if (Keys[k]) { span[at++] = (byte)k; n++; }
            span[countAt] = (byte)n;
        }
        if (Buttons != before.Buttons)
        {
            mask |= BitButtons;
            span[at++] = (byte)Buttons;
        }
        if (Pointer != before.Pointer)
        {
            mask |= BitPointer;
            PutFloat(span, ref at, Pointer.X);
            PutFloat(span, ref at, Pointer.Y);
        }
        if (Acceleration != before.Acceleration)
        {
            mask |= BitAcceleration;
            PutFloat(span, ref at, Acceleration.X);
            PutFloat(span, ref at, Acceleration.Y);
            PutFloat(span, ref at, Acceleration.Z);
        }
        if (Touches.Count > 0)
        {
            mask |= BitTouches;
            var n = Math.Min(Touches.Count, byte.MaxValue);
            span[at++] = (byte)n;
            for (var i = 0; i < n; i++)
            {
                var (finger, position, phase) = Touches[i];
                BinaryPrimitives.WriteInt32LittleEndian(span[at..], finger);
                at += 4;
                PutFloat(span, ref at, position.X);
                PutFloat(span, ref at, position.Y);
                span[at++] = (byte)phase;
            }
        }
        if (Typed.Length > 0)
        {
            mask |= BitTyped;
            var n = Math.Min(Typed.Length, ushort.MaxValue);
            BinaryPrimitives.WriteUInt16LittleEndian(span[at..], (ushort)n);
            at += 2;
            for (var i = 0; i < n; i++)
            {
                BinaryPrimitives.WriteUInt16LittleEndian(span[at..], Typed[i]);
                at += 2;
            }
        }
        if (ScreenWidth != before.ScreenWidth || ScreenHeight != before.ScreenHeight)
        {
            mask |= BitScreen;
            BinaryPrimitives.WriteInt32LittleEndian(span[at..], ScreenWidth);
            BinaryPrimitives.WriteInt32LittleEndian(span[(at + 4)..], ScreenHeight);
            at += 8;
        }
        if (Pause >= 0)
        {
            mask |= BitPause;
            span[at++] = (byte)Pause;
        }
        BinaryPrimitives.WriteUInt16LittleEndian(span[1..], (ushort)mask);
        return at;
    }

    /// <summary>Reads a frame record's fields (after its kind byte) over the frame before, which this frame starts as.</summary>
    public void Read(ref ReplayReader r)
    {
        var mask = r.UInt16();
        if ((mask & ~KnownBits) != 0) throw r.Damaged("a frame with fields this game does not know");
        Touches.Clear();
        Typed.Clear();
        Pause = -1;
        if ((mask & BitTime) != 0)
        {
            FrameTime = r.Float();
            if (!(FrameTime >= 0f && FrameTime <= Runtime.MaxFrameTime)) throw r.Damaged("a frame time out of range");
        }
        if ((mask & BitKeys) != 0)
        {
            Array.Clear(Keys);
            for (int i = 0, n = r.Byte(); i < n; i++)
            {
                var k = r.Byte();
                if (k == 0 || k >= Keys.Length) throw r.Damaged("a key this game does not know");
                Keys[k] = true;
            }
        }
        if ((mask & BitButtons) != 0) Buttons = r.Byte();
        if ((mask & BitPointer) != 0) Pointer = new Vector2(r.Float(), r.Float());
        if ((mask & BitAcceleration) != 0) Acceleration = new Vector3(r.Float(), r.Float(), r.Float());
        if ((mask & BitTouches) != 0)
            for (int i = 0, n = r.Byte(); i < n; i++)
            {
                var finger = r.Int32();
                var position = new Vector2(r.Float(), r.Float());
                var phase = r.Byte();
                if (phase > (byte)TouchPhase.Canceled) throw r.Damaged("a touch phase this game does not know");
                Touches.Add((finger, position, (TouchPhase)phase));
            }
        if ((mask & BitTyped) != 0)
            for (int i = 0, n = r.UInt16(); i < n; i++) Typed.Append((char)r.UInt16());
        if ((mask & BitScreen) != 0)
        {
            ScreenWidth = r.Int32();
            ScreenHeight = r.Int32();
            if (ScreenWidth < 0 || ScreenHeight < 0) throw r.Damaged("a negative screen size");
        }
        if ((mask & BitPause) != 0) Pause = r.Byte() != 0 ? 1 : 0;
    }

    /// <summary>Makes this frame a copy of another (the "frame before" of the next record).</summary>
    public void CopyFrom(ReplayFrame other)
    {
        FrameTime = other.FrameTime;
        Array.Copy(other.Keys, Keys, Keys.Length);
        Buttons = other.Buttons;
        Pointer = other.Pointer;
        Acceleration = other.Acceleration;
        Touches.Clear();
        Touches.AddRange(other.Touches);
        Typed.Clear();
        Typed.Append(other.Typed);
        ScreenWidth = other.ScreenWidth;
        ScreenHeight = other.ScreenHeight;
        Pause = other.Pause;
    }

    private static void PutFloat(Span<byte> span, ref int at, float value)
    {
        BinaryPrimitives.WriteSingleLittleEndian(span[at..], value);
        at += 4;
    }
}

/// <summary>Reads a replay's records from memory; running out of bytes is a truncated file.</summary>
internal ref struct ReplayReader(ReadOnlySpan<byte> data, int start, string name)
{
    private readonly ReadOnlySpan<byte> _data = data;
    public int Position = start;
    public readonly string Name = name;

    public readonly bool AtEnd => Position >= _data.Length;

    private ReadOnlySpan<byte> Take(int n)
    {
        if (Position + n > _data.Length)
            throw new ReplayFileException($"the replay '{Name}' is cut short (it ends in the middle of a record)");
        var s = _data.Slice(Position, n);
        Position += n;
        return s;
    }

    public byte Byte() => Take(1)[0];
    public ushort UInt16() => BinaryPrimitives.ReadUInt16LittleEndian(Take(2));
    public int Int32() => BinaryPrimitives.ReadInt32LittleEndian(Take(4));
    public long Int64() => BinaryPrimitives.ReadInt64LittleEndian(Take(8));
    public ulong UInt64() => BinaryPrimitives.ReadUInt64LittleEndian(Take(8));
    public ReadOnlySpan<byte> Bytes(int n) => Take(n);

    public float Float()
    {
        var f = BinaryPrimitives.ReadSingleLittleEndian(Take(4));
        if (!float.IsFinite(f)) throw Damaged("a number that is not finite");
        return f;
    }

    public readonly ReplayFileException Damaged(string what) => new($"the replay '{Name}' is damaged: {what} at byte {Position}");
}
