/*
 * Turns WAV bytes into an AudioClip and PCM samples back into WAV bytes. The path overload of Read
 * loads the whole file and hands it to the span overload, which walks the chunks, keeps the
 * channel count and rate from the format chunk, and returns at the first data chunk that follows
 * it. Content it refuses raises InvalidDataException, while file system errors pass through from
 * File.ReadAllBytes; AudioClipLoader.LoadAll relies on these types to skip one bad file and go on.
 * Write produces a fixed 44-byte header followed by the samples.
 */
using System.Buffers.Binary;

namespace Engine;

/// <summary>Reads RIFF/WAVE files holding uncompressed 16-bit PCM, one or two channels. Anything else is refused with
/// an <see cref="InvalidDataException"/> that says what was found.</summary>
public static class WavReader
{
    public static AudioClip Read(string path) =>
        Read(Path.GetFileNameWithoutExtension(path), File.ReadAllBytes(path));

    public static AudioClip Read(string name, ReadOnlySpan<byte> data)
    {
        // The length test must come first, because the slices after it would throw on shorter
        // input. The RIFF size in bytes 4 to 7 is not checked.
        if (data.Length < 12 || !data[..4].SequenceEqual("RIFF"u8) || !data.Slice(8, 4).SequenceEqual("WAVE"u8))
            throw new InvalidDataException($"'{name}' is not a RIFF/WAVE file.");

        int channels = 0, frequency = 0;
        bool haveFormat = false;
        int pos = 12;
        // Chunks may come in any order and carry ones we do not know (LIST, fact, ...): walk them all.
        while (pos + 8 <= data.Length)
        {
            var id = data.Slice(pos, 4);
            uint size = BinaryPrimitives.ReadUInt32LittleEndian(data.Slice(pos + 4, 4));
            int body = pos + 8;
            // The loop condition keeps body within the data, so the subtraction cannot go
            // negative. Passing this test also proves that size fits the int casts below.
            if (size > (uint)(data.Length - body))
                throw new InvalidDataException($"'{name}': chunk '{System.Text.Encoding.ASCII.GetString(id)}' runs past the end of the file.");
            var chunk = data.Slice(body, (int)size);

            if (id.SequenceEqual("fmt "u8))
            {
                // The last field read, bits per sample, ends at byte 16; anything beyond that is
                // ignored.
                if (chunk.Length < 16) throw new InvalidDataException($"'{name}': the format chunk is too short.");
                ushort format = BinaryPrimitives.ReadUInt16LittleEndian(chunk);
                channels = BinaryPrimitives.ReadUInt16LittleEndian(chunk[2..]);
                frequency = BinaryPrimitives.ReadInt32LittleEndian(chunk[4..]);
                ushort bits = BinaryPrimitives.ReadUInt16LittleEndian(chunk[14..]);
                // 0xFFFE (extensible) is still plain PCM when its sub-format says so; we only need the common case.
                if (format != 1) throw new InvalidDataException($"'{name}': format {format} is not uncompressed PCM.");
                if (bits != 16) throw new InvalidDataException($"'{name}': {bits}-bit samples; only 16-bit PCM is read.");
                if (channels is < 1 or > 2) throw new InvalidDataException($"'{name}': {channels} channels; one or two are read.");
                if (frequency <= 0) throw new InvalidDataException($"'{name}': sample rate {frequency} is not positive.");
                haveFormat = true;
            }
            else if (id.SequenceEqual("data"u8))
            {
                // Until a format chunk is read channels is 0, and the division below would fail.
                if (!haveFormat) throw new InvalidDataException($"'{name}': the data chunk comes before the format chunk.");
                int frameBytes = 2 * channels;
                // Whole frames only: a 10-byte stereo chunk gives 10 / 4 = 2 frames, so 4 samples,
                // and its last 2 bytes are dropped.
                int count = chunk.Length / frameBytes * channels;
                var samples = new short[count];
                for (int i = 0; i < count; i++)
                    samples[i] = BinaryPrimitives.ReadInt16LittleEndian(chunk.Slice(i * 2, 2));
                return new AudioClip(name, samples, frequency, channels);
            }
            // Chunks are padded to an even length.
            pos = body + (int)size + (int)(size & 1);
        }
        throw new InvalidDataException(haveFormat ? $"'{name}' has no data chunk." : $"'{name}' has no format chunk.");
    }

    /// <summary>Writes 16-bit PCM as a minimal RIFF/WAVE file (a format chunk and a data chunk).</summary>
    public static byte[] Write(ReadOnlySpan<short> samples, int frequency, int channels = 1)
    {
        int dataBytes = samples.Length * 2;
        // The header is 12 bytes of RIFF/WAVE, 8 + 16 of format chunk and 8 of data chunk header.
        var bytes = new byte[44 + dataBytes];
        var s = bytes.AsSpan();
        "RIFF"u8.CopyTo(s);
        // This size leaves out the first 8 bytes of the file, hence 44 - 8 = 36.
        BinaryPrimitives.WriteInt32LittleEndian(s[4..], 36 + dataBytes);
        "WAVE"u8.CopyTo(s[8..]);
        "fmt "u8.CopyTo(s[12..]);
        BinaryPrimitives.WriteInt32LittleEndian(s[16..], 16);
        BinaryPrimitives.WriteInt16LittleEndian(s[20..], 1);
        BinaryPrimitives.WriteInt16LittleEndian(s[22..], (short)channels);
        BinaryPrimitives.WriteInt32LittleEndian(s[24..], frequency);
        // Bytes per second: 44100 Hz stereo gives 44100 * 2 * 2 = 176400.
        BinaryPrimitives.WriteInt32LittleEndian(s[28..], frequency * channels * 2);
        BinaryPrimitives.WriteInt16LittleEndian(s[32..], (short)(channels * 2));
        BinaryPrimitives.WriteInt16LittleEndian(s[34..], 16);
        "data"u8.CopyTo(s[36..]);
        BinaryPrimitives.WriteInt32LittleEndian(s[40..], dataBytes);
        for (int i = 0; i < samples.Length; i++) BinaryPrimitives.WriteInt16LittleEndian(s.Slice(44 + i * 2), samples[i]);
        return bytes;
    }
}
