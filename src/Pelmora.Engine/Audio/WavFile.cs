/*
 * Turns clips into RIFF/WAVE bytes and back. Encode builds the whole file in memory behind a fixed
 * 44-byte header, and Write hands those bytes to AtomicFile, so an existing file is replaced only
 * once the new one is complete. Decode doesn't rely on that fixed layout: it walks the chunks
 * until it meets the sample data, and reports bad input through the log and a null result.
 */
using System.Buffers.Binary;

namespace Pelmora.Engine.Audio;

/// <summary>Writes and reads plain 16-bit PCM WAV files (for listening to and checking clips outside the game).</summary>
public static class WavFile
{
    public static byte[] Encode(AudioClip clip)
    {
        var data = clip.Data;
        int dataBytes = data.Length * 2;
        var bytes = new byte[44 + dataBytes];
        var s = bytes.AsSpan();
        "RIFF"u8.CopyTo(s);
        // The RIFF size leaves out its own first 8 bytes: 100 samples give 200 data bytes, a
        // 244-byte file and 236 here.
        BinaryPrimitives.WriteInt32LittleEndian(s[4..], 36 + dataBytes);
        "WAVE"u8.CopyTo(s[8..]);
        "fmt "u8.CopyTo(s[12..]);
        BinaryPrimitives.WriteInt32LittleEndian(s[16..], 16);
        BinaryPrimitives.WriteInt16LittleEndian(s[20..], 1);
        BinaryPrimitives.WriteInt16LittleEndian(s[22..], (short)clip.channels);
        BinaryPrimitives.WriteInt32LittleEndian(s[24..], clip.frequency);
        // Bytes per second: 44100 Hz in stereo gives 176400.
        BinaryPrimitives.WriteInt32LittleEndian(s[28..], clip.frequency * clip.channels * 2);
        BinaryPrimitives.WriteInt16LittleEndian(s[32..], (short)(clip.channels * 2));
        BinaryPrimitives.WriteInt16LittleEndian(s[34..], 16);
        "data"u8.CopyTo(s[36..]);
        BinaryPrimitives.WriteInt32LittleEndian(s[40..], dataBytes);
        for (int i = 0; i < data.Length; i++)
        {
            float v = Math.Clamp(data[i], -1f, 1f);
            // Clamping first keeps loud samples from wrapping round in the cast. Decode divides by
            // 32768, so 1.0 comes back as about 0.99997.
            BinaryPrimitives.WriteInt16LittleEndian(s[(44 + 2 * i)..], (short)MathF.Round(v * 32767f));
        }
        return bytes;
    }

    public static void Write(string path, AudioClip clip) => AtomicFile.WriteAllBytes(path, Encode(clip));

    /// <summary>Reads a 16-bit PCM WAV; null (with a warning) for anything else or a damaged file.</summary>
    public static AudioClip? Decode(string name, ReadOnlySpan<byte> bytes)
    {
        try
        {
            if (bytes.Length < 12 || !bytes[..4].SequenceEqual("RIFF"u8) || !bytes[8..12].SequenceEqual("WAVE"u8))
                throw new FormatException("not a RIFF/WAVE file");
            // The zeros also make a data chunk that comes before any fmt chunk fail the format
            // check.
            int channels = 0, rate = 0, bits = 0, format = 0;
            int pos = 12;
            while (pos + 8 <= bytes.Length)
            {
                var id = bytes.Slice(pos, 4);
                int size = BinaryPrimitives.ReadInt32LittleEndian(bytes[(pos + 4)..]);
                int body = pos + 8;
                if (size < 0 || body + size > bytes.Length) throw new FormatException("chunk runs past the end");
                if (id.SequenceEqual("fmt "u8))
                {
                    if (size < 16) throw new FormatException("short fmt chunk");
                    format = BinaryPrimitives.ReadInt16LittleEndian(bytes[body..]);
                    channels = BinaryPrimitives.ReadInt16LittleEndian(bytes[(body + 2)..]);
                    rate = BinaryPrimitives.ReadInt32LittleEndian(bytes[(body + 4)..]);
                    bits = BinaryPrimitives.ReadInt16LittleEndian(bytes[(body + 14)..]);
                }
                else if (id.SequenceEqual("data"u8))
                {
                    if (format != 1 || bits != 16) throw new FormatException($"only 16-bit PCM is read (format {format}, {bits} bits)");
                    // A last odd byte is dropped by the division.
                    var samples = new float[size / 2];
                    for (int i = 0; i < samples.Length; i++)
                        samples[i] = BinaryPrimitives.ReadInt16LittleEndian(bytes[(body + 2 * i)..]) / 32768f;
                    return AudioClip.Create(name, samples, channels, rate);
                }
                // Chunks start on even offsets, so a 5-byte body is stepped over as 6; unknown
                // chunks are skipped this way too.
                pos = body + size + (size & 1);
            }
            throw new FormatException("no data chunk");
        }
        catch (Exception ex) when (ex is FormatException or ArgumentException)
        {
            // Slicing past the end of a truncated file throws an ArgumentException subtype, so it
            // ends here as well.
            Log.Warning($"Sound '{name}' could not be read: {ex.Message}");
            return null;
        }
    }
}
