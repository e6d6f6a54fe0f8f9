/*
 * Checks music streams against a recording device instead of real output: MusicStream is driven as
 * its owner would, and the device's stream records show what reached the output. Playback time
 * advances only through Audio.Update, so positions can be computed exactly. Device records are
 * looked up by index, in the order the streams were opened. One scenario reads the Ogg header
 * alone and needs no stream.
 */
using TestSupport;

namespace Engine.Tests;

/// <summary>Streams over the recording device: the time it keeps, the global hold against the owner's pause, and
/// files that cannot be played.</summary>
public sealed class MusicStreamTests : WorldTest
{
    private readonly NullAudioDevice _device = new();
    private static readonly string Sting = Path.Combine(Application.ContentPath, "Music", "sting-level.ogg");

    /// <summary>
    /// The device has to be in place before a test opens a stream, or nothing would be recorded in
    /// _device.
    /// </summary>
    public MusicStreamTests() => Audio.Device = _device;

    [Fact]
    public void The_file_tells_its_rate_channels_and_length_and_a_damaged_one_is_refused()
    {
        var info = OggVorbisInfo.Read(Sting);
        Assert.Equal((48000, 2), (info.SampleRate, info.Channels));
        Assert.InRange(info.LengthSeconds, 1, 10);

        var bytes = File.ReadAllBytes(Sting);
        var dir = Directory.CreateTempSubdirectory("pm-ogg-").FullName;
        try
        {
            string Write(string name, byte[] data)
            {
                var p = Path.Combine(dir, name);
                File.WriteAllBytes(p, data);
                return p;
            }
            Assert.Throws<InvalidDataException>(() => OggVorbisInfo.Read(Write("text.ogg", "not music"u8.ToArray())));
            // An Ogg page header takes at least 27 bytes, so the first 20 bytes of a good file
            // cannot hold even one. The WAV below is sound audio in the wrong container.
            Assert.Throws<InvalidDataException>(() => OggVorbisInfo.Read(Write("short.ogg", bytes[..20])));
            var wav = WavReader.Write(new short[400], 22050);
            Assert.Throws<InvalidDataException>(() => OggVorbisInfo.Read(Write("wav.ogg", wav)));
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }

    [Fact]
    public void A_stream_keeps_time_loops_at_its_length_and_one_that_does_not_loop_ends()
    {
        using var loop = MusicStream.Open(Sting);
        loop.Looping = true;
        loop.Play();
        using var once = MusicStream.Open(Sting);
        once.Play();
        double length = loop.Length;

        Audio.Update((float)(length - 0.5));
        Assert.Equal(length - 0.5, loop.Position, 3);
        // The loop goes from length - 0.5 to length + 0.5 and wraps to 0.5, keeping the overshoot.
        // The other stream crosses the same end, stops and reports position 0.
        Audio.Update(1f);
        Assert.Equal(0.5, loop.Position, 3);
        Assert.True(loop.IsPlaying);
        Assert.False(once.IsPlaying);
        Assert.Equal(0, once.Position);
        Assert.Equal([true, false], _device.Streams.Select(static s => s.Looping));
    }

    /// <summary>
    /// A stream sounds only when neither its owner nor the global output holds it. The two holds
    /// are kept apart, so lifting one leaves the other in force.
    /// </summary>
    [Fact]
    public void The_global_hold_and_the_owners_pause_each_keep_what_they_hold()
    {
        using var a = MusicStream.Open(Sting);
        using var b = MusicStream.Open(Sting);
        a.Play();
        b.Play();
        b.Pause();
        var (da, db) = (_device.Streams[0], _device.Streams[1]);

        AudioListener.Pause = true;
        Assert.Equal((false, false), (da.Sounding, db.Sounding));
        b.Resume(); // its owner lets it go, but the output is still held
        Assert.False(db.Sounding);
        Audio.Update(0.5f);
        Assert.Equal(0, da.Position); // held streams keep their place
        // IsPlaying follows the owner's wish, not audibility: it stays true while the device
        // record is silent.
        Assert.True(a.IsPlaying);

        b.Pause();
        AudioListener.Pause = false;
        Assert.Equal((true, false), (da.Sounding, db.Sounding));

        // Started while the output is held: at its start, held, and heard once released.
        AudioListener.Suspended = true;
        using var c = MusicStream.Open(Sting);
        c.Play();
        var dc = _device.Streams[2];
        Assert.Equal((1, false), (dc.Starts, dc.Sounding));
        // Suspended is a second global hold beside Pause. Releasing it is enough for c to be
        // heard, without another Play.
        AudioListener.Suspended = false;
        Assert.True(dc.Sounding);
    }

    [Fact]
    public void A_file_that_cannot_be_played_is_a_silent_stream_with_one_warning()
    {
        using var log = Log.Capture();
        using var missing = MusicStream.Open(Path.Combine(Application.ContentPath, "Music", "no-such.ogg"));
        missing.Looping = true;
        missing.Volume = 0.5f;
        missing.Play();
        Audio.Update(1f);
        missing.Pause();
        missing.Stop();
        // Single covers the whole sequence of calls above: together they may log one warning, not
        // one each. The stream also never reaches the device, so no record exists for it.
        Assert.Contains("no-such.ogg cannot be played", Assert.Single(log.MessagesOf(LogLevel.Warning)));
        Assert.Equal(0, missing.Length);
        Assert.Empty(_device.Streams);
    }

    [Fact]
    public void Volume_is_kept_to_its_range_and_a_closed_stream_is_released_on_the_device()
    {
        var s = MusicStream.Open(Sting);
        s.Volume = 3f;
        // Out-of-range values are clamped rather than refused: 3 becomes 1 on the device, and -1
        // becomes 0 on the stream.
        Assert.Equal(1f, _device.Streams[0].Volume);
        s.Volume = -1f;
        Assert.Equal(0f, s.Volume);
        s.Play();
        s.Dispose();
        Assert.True(_device.Streams[0].Closed);
        Assert.False(s.IsPlaying);
        s.Play(); // a closed stream stays silent rather than failing
        // Starts is still 1 from the Play before Dispose, so the later call did not reach the
        // device.
        Assert.Equal((false, 1), (s.IsPlaying, _device.Streams[0].Starts));
    }
}
