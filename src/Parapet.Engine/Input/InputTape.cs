using System.Buffers.Binary;
using System.Numerics;

namespace Parapet.Engine;

/// <summary>Sees every frame's raw input right after the source has filled it in.</summary>
public interface IInputTap
{
    void Tapped(InputFrame frame, float unscaledSeconds);
}

/// <summary>
/// A world's raw input, frame by frame, with each frame's (capped) real time: what a source
/// reported, so playing it back through <see cref="InputTapePlayer"/> gives the input model, the
/// UI's hit test and the runner the same frames again. Touches are not kept (desktop input has
/// none). Recording grows its buffers by doubling, so steady play allocates nothing.
/// </summary>
public sealed class InputTape : IInputTap
{
    /// <summary>The most frames a tape holds: over nine hours at 60 frames a second.</summary>
    public const int MaxFrames = 1 << 21;

    /// <summary>The most keys one frame reports.</summary>
    public const int MaxKeysPerFrame = 16;

    const byte Held = 1, Pressed = 2, Released = 4, HasScroll = 8, HasKeys = 16;
    const int FrameBytes = 13;

    float[] seconds = new float[1024];
    Vector2[] pointers = new Vector2[1024];
    byte[] flags = new byte[1024];
    float[] scrolls = new float[1024];
    // Key reports of all frames in order; keyStart[i] is the first of frame i.
    int[] keyStart = new int[1025];
    ushort[] keys = new ushort[256];
    int keyCount;
    bool full;

    public int Count { get; private set; }

    /// <summary>Set once the tape reached <see cref="MaxFrames"/>; later frames are not kept.</summary>
    public bool IsFull => full;

    public float SecondsOf(int frame) => seconds[frame];

    /// <summary>The memory the tape's arrays hold, in bytes: it grows with the frames kept, up to <see cref="MaxFrames"/>.</summary>
    public long HeldBytes => ((long)seconds.Length * sizeof(float)) + ((long)pointers.Length * 8) + flags.Length
        + ((long)scrolls.Length * sizeof(float)) + ((long)keyStart.Length * sizeof(int)) + ((long)keys.Length * sizeof(ushort));

    void IInputTap.Tapped(InputFrame frame, float unscaledSeconds) => Add(frame, unscaledSeconds);

    /// <summary>Keeps <paramref name="frame"/> as the next frame of the tape.</summary>
    public void Add(InputFrame frame, float unscaledSeconds)
    {
        if (Count == MaxFrames)
        {
            full = true;
            return;
        }
        EnsureFrames(Count + 1);
        int i = Count;
        seconds[i] = unscaledSeconds;
        pointers[i] = frame.PointerPosition;
        byte f = 0;
        f |= frame.PointerHeld ? Held : (byte)0;
        f |= frame.PointerPressed ? Pressed : (byte)0;
        f |= frame.PointerReleased ? Released : (byte)0;
        scrolls[i] = frame.ScrollWheel;
        f |= frame.ScrollWheel != 0f ? HasScroll : (byte)0;
        keyStart[i] = keyCount;
        for (int k = 1; k < InputFrame.KeyCount && keyCount - keyStart[i] < MaxKeysPerFrame; k++)
        {
            int state = (frame.KeysHeld[k] ? Held : 0) | (frame.KeysPressed[k] ? Pressed : 0) | (frame.KeysReleased[k] ? Released : 0);
            if (state != 0)
            {
                if (keyCount == keys.Length)
                {
                    Array.Resize(ref keys, keys.Length * 2);
                }
                keys[keyCount++] = (ushort)(k | state << 8);
            }
        }
        f |= keyCount > keyStart[i] ? HasKeys : (byte)0;
        flags[i] = f;
        Count++;
        keyStart[Count] = keyCount;
    }

    /// <summary>Writes frame <paramref name="index"/> into <paramref name="frame"/>, replacing everything the frame held.</summary>
    public void Play(int index, InputFrame frame)
    {
        byte f = flags[index];
        frame.PointerPosition = pointers[index];
        frame.PointerHeld = (f & Held) != 0;
        frame.PointerPressed = (f & Pressed) != 0;
        frame.PointerReleased = (f & Released) != 0;
        frame.ScrollWheel = (f & HasScroll) != 0 ? scrolls[index] : 0f;
        Array.Clear(frame.KeysHeld);
        for (int k = keyStart[index]; k < keyStart[index + 1]; k++)
        {
            int key = keys[k] & 0xFF, state = keys[k] >> 8;
            frame.SetKey((Key)key, (state & Held) != 0, (state & Pressed) != 0, (state & Released) != 0);
        }
    }

    void EnsureFrames(int needed)
    {
        if (needed <= seconds.Length)
        {
            return;
        }
        int size = Math.Min(Math.Max(needed, seconds.Length * 2), MaxFrames);
        Array.Resize(ref seconds, size);
        Array.Resize(ref pointers, size);
        Array.Resize(ref flags, size);
        Array.Resize(ref scrolls, size);
        Array.Resize(ref keyStart, size + 1);
    }

    /// <summary>The bytes of the first <paramref name="frames"/> frames, as <see cref="TryDecode"/> reads them.</summary>
    public void Encode(Stream output, int frames)
    {
        frames = Math.Clamp(frames, 0, Count);
        Span<byte> bytes = stackalloc byte[FrameBytes + 1 + 2 * MaxKeysPerFrame];
        BinaryPrimitives.WriteInt32LittleEndian(bytes, frames);
        output.Write(bytes[..4]);
        for (int i = 0; i < frames; i++)
        {
            int n = 0;
            BinaryPrimitives.WriteSingleLittleEndian(bytes[n..], seconds[i]);
            BinaryPrimitives.WriteSingleLittleEndian(bytes[(n + 4)..], pointers[i].X);
            BinaryPrimitives.WriteSingleLittleEndian(bytes[(n + 8)..], pointers[i].Y);
            bytes[12] = flags[i];
            n = FrameBytes;
            if ((flags[i] & HasScroll) != 0)
            {
                output.Write(bytes[..n]);
                BinaryPrimitives.WriteSingleLittleEndian(bytes, scrolls[i]);
                n = 4;
            }
            if ((flags[i] & HasKeys) != 0)
            {
                int count = keyStart[i + 1] - keyStart[i];
                bytes[n++] = (byte)count;
                for (int k = keyStart[i]; k < keyStart[i + 1]; k++)
                {
                    BinaryPrimitives.WriteUInt16LittleEndian(bytes[n..], keys[k]);
                    n += 2;
                }
            }
            output.Write(bytes[..n]);
        }
    }

    /// <summary>
    /// Reads a tape written by <see cref="Encode"/> from the start of <paramref name="data"/>;
    /// null with the reason when the data is cut short, claims more frames than it holds or than
    /// a tape may, or holds values no device reports (times out of [0, 1] s, non-finite positions,
    /// unknown keys or flags).
    /// </summary>
    public static InputTape? TryDecode(ReadOnlySpan<byte> data, out int used, out string problem)
    {
        used = 0;
        problem = "";
        if (data.Length < 4)
        {
            problem = "the input frames are cut short";
            return null;
        }
        int frames = BinaryPrimitives.ReadInt32LittleEndian(data);
        if (frames < 0 || frames > MaxFrames || frames > (data.Length - 4) / FrameBytes)
        {
            problem = $"it claims {frames} input frames, more than it holds or than a replay may have ({MaxFrames})";
            return null;
        }
        var tape = new InputTape();
        tape.EnsureFrames(frames);
        int at = 4;
        for (int i = 0; i < frames; i++)
        {
            if (data.Length - at < FrameBytes)
            {
                problem = $"the input frames are cut short at frame {i}";
                return null;
            }
            float dt = BinaryPrimitives.ReadSingleLittleEndian(data[at..]);
            var pointer = new Vector2(BinaryPrimitives.ReadSingleLittleEndian(data[(at + 4)..]), BinaryPrimitives.ReadSingleLittleEndian(data[(at + 8)..]));
            byte f = data[at + 12];
            at += FrameBytes;
            if (!(dt >= 0f && dt <= 1f) || !float.IsFinite(pointer.X) || !float.IsFinite(pointer.Y) || f > (Held | Pressed | Released | HasScroll | HasKeys))
            {
                problem = $"frame {i} holds values no device reports";
                return null;
            }
            tape.seconds[i] = dt;
            tape.pointers[i] = pointer;
            tape.flags[i] = f;
            tape.keyStart[i] = tape.keyCount;
            if ((f & HasScroll) != 0)
            {
                if (data.Length - at < 4 || !float.IsFinite(tape.scrolls[i] = BinaryPrimitives.ReadSingleLittleEndian(data[at..])))
                {
                    problem = $"frame {i} has a bad or missing scroll value";
                    return null;
                }
                at += 4;
            }
            if ((f & HasKeys) != 0)
            {
                int count = data.Length > at ? data[at++] : -1;
                if (count is < 1 or > MaxKeysPerFrame || data.Length - at < 2 * count)
                {
                    problem = $"frame {i} has a bad key list";
                    return null;
                }
                for (int k = 0; k < count; k++, at += 2)
                {
                    ushort entry = BinaryPrimitives.ReadUInt16LittleEndian(data[at..]);
                    int key = entry & 0xFF, state = entry >> 8;
                    if (key < 1 || key >= InputFrame.KeyCount || state is < 1 or > (Held | Pressed | Released))
                    {
                        problem = $"frame {i} reports an unknown key";
                        return null;
                    }
                    if (tape.keyCount == tape.keys.Length)
                    {
                        Array.Resize(ref tape.keys, tape.keys.Length * 2);
                    }
                    tape.keys[tape.keyCount++] = entry;
                }
            }
            tape.Count = i + 1;
            tape.keyStart[i + 1] = tape.keyCount;
        }
        used = at;
        return tape;
    }
}

/// <summary>An input source that plays an <see cref="InputTape"/> back, one tape frame per world frame.</summary>
public sealed class InputTapePlayer(InputTape tape) : IInputSource
{
    /// <summary>The next frame to play.</summary>
    public int Position { get; private set; }

    public bool Finished => Position >= tape.Count;

    public void Read(InputFrame frame)
    {
        if (!Finished)
        {
            tape.Play(Position++, frame);
        }
    }
}
