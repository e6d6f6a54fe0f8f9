using System.Buffers.Binary;

namespace Engine;

/// <summary>
/// What an Ogg Vorbis file says of itself without decoding it: its sample rate and channels (from the identification
/// header on the first page) and its length in frames (the granule position of the last page). Enough for a silent
/// device to keep a stream's time and for checks of the shipped music.
/// </summary>
public readonly record struct OggVorbisInfo(int SampleRate, int Channels, long Frames)
{
    public double LengthSeconds => (double)Frames / SampleRate;

    /// <summary>Reads the file's headers; an <see cref="InvalidDataException"/> says what is wrong with one that is no
    /// Ogg Vorbis file.</summary>
    public static OggVorbisInfo Read(string path)
    {
        using var file = File.OpenRead(path);
        var head = new byte[Math.Min(file.Length, 4096)];
        file.ReadExactly(head);
        var (rate, channels) = ReadIdentification(path, head);

        // The last page lies within the last 64 KiB (a page is at most 65,307 bytes).
        long tailStart = Math.Max(0, file.Length - 65536);
        var tail = new byte[file.Length - tailStart];
        file.Position = tailStart;
        file.ReadExactly(tail);
        for (int i = tail.Length - 27; i >= 0; i--)
        {
            if (!tail.AsSpan(i, 4).SequenceEqual("OggS"u8) || tail[i + 4] != 0) continue;
            long granule = BinaryPrimitives.ReadInt64LittleEndian(tail.AsSpan(i + 6, 8));
            if (granule < 0) continue; // a page on which no packet ends
            return new OggVorbisInfo(rate, channels, granule);
        }
        throw new InvalidDataException($"'{path}': no Ogg page with a position near its end: the file is cut short.");
    }

    private static (int Rate, int Channels) ReadIdentification(string path, ReadOnlySpan<byte> head)
    {
        if (head.Length < 28 || !head[..4].SequenceEqual("OggS"u8))
            throw new InvalidDataException($"'{path}' is not an Ogg file.");
        int segments = head[26];
        int packet = 27 + segments;
        // The identification header: type 1, "vorbis", version, channels, sample rate.
        if (head.Length < packet + 16 || head[packet] != 1 || !head.Slice(packet + 1, 6).SequenceEqual("vorbis"u8))
            throw new InvalidDataException($"'{path}' is an Ogg file without a Vorbis stream.");
        int channels = head[packet + 11];
        int rate = BinaryPrimitives.ReadInt32LittleEndian(head.Slice(packet + 12, 4));
        if (channels < 1 || rate <= 0)
            throw new InvalidDataException($"'{path}': {channels} channels at {rate} Hz is no stream to play.");
        return (rate, channels);
    }
}
