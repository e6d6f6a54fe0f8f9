/*
 * Checks the sound path from WAV bytes to device calls. Parser and loader tests compare what is
 * read with known samples, names or error messages, and the playback tests go through AudioSource
 * and then read the counters of a device that records calls. The device, the listener's pause
 * switches and the loader's root folder are static state, so a test sets them before the call that
 * depends on them. Clips reach a device on their first play, which is why load counts are checked
 * per device.
 */
using System.Buffers.Binary;
using TestSupport;

namespace Engine.Tests;

/// <summary>The committed clips, the WAV reader's limits and the one-shot source over the recording device.</summary>
public sealed class AudioTests : WorldTest
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test case, so the play, pause and load
    /// counts start fresh in each one.
    /// </summary>
    private readonly NullAudioDevice _device = new();

    public AudioTests() => Audio.Device = _device;

    public static TheoryData<string> ClipNames => new()
    {
        "AllyDeath", "ArmyShout", "BuyUpgrade", "CapsuleRevolve", "DoorCollapse", "EraComplete", "FirstBoot",
        "Hit", "MoneyGain", "Pot", "PotCollect", "GlassBreak", "WallBreak",
    };

    [Theory]
    [MemberData(nameof(ClipNames))]
    public void Every_named_clip_ships_as_short_audible_unclipped_mono(string name)
    {
        // The clip name doubles as the file name, so its letter case matters on a case-sensitive
        // file system.
        var path = Path.Combine(Application.ContentPath, "Resources", "SFX", name + ".wav");
        Assert.True(new FileInfo(path).Length < 40 * 1024, $"{name} is too large");
        var clip = WavReader.Read(path);
        Assert.Equal(name, clip.Name);
        Assert.Equal((22050, 1), (clip.Frequency, clip.Channels));
        Assert.InRange(clip.Length, 0.1f, 1f);
        // The cast to int comes before Math.Abs because Math.Abs of the short -32768 throws an
        // overflow; as an int it gives 32768 and fails the range check instead.
        int peak = clip.Samples.Max(static s => Math.Abs((int)s));
        Assert.InRange(peak, 16000, 32000); // loud enough to hear, below full scale
        // Sound that starts or ends on a jump clicks.
        Assert.InRange(Math.Abs((int)clip.Samples[0]), 0, 200);
        Assert.InRange(Math.Abs((int)clip.Samples[^1]), 0, 200);
    }

    [Fact]
    public void Folder_load_gives_the_clips_in_name_order()
    {
        var names = AudioClipLoader.LoadAll("SFX").Select(static c => c.Name).ToArray();
        // The count matches the names in ClipNames, so adding or removing a clip means changing
        // both.
        Assert.Equal(13, names.Length);
        Assert.Equal(names.Order(StringComparer.Ordinal), names);
        Assert.Empty(AudioClipLoader.LoadAll("NoSuchFolder"));
    }

    [Fact]
    public void Reader_walks_unknown_and_odd_sized_chunks_and_reads_stereo()
    {
        // Six interleaved values over two channels, with both ends of the 16-bit range among them
        // so a sign or clamping error shows up.
        short[] samples = [1, -2, 300, -32768, 32767, 0];
        var plain = WavReader.Write(samples, 8000, channels: 2);
        // Put an odd-sized LIST chunk (padded to even) between the format and the data.
        var extra = new byte[8 + 3 + 1];
        "LIST"u8.CopyTo(extra);
        // The size field says 3 and leaves out the pad byte, so the reader must step 8 + 3 + 1 =
        // 12 bytes to land on the data chunk.
        BinaryPrimitives.WriteInt32LittleEndian(extra.AsSpan(4), 3);
        // Byte 36 is where the data chunk starts: 12 bytes of RIFF header plus a 24-byte format
        // chunk.
        var file = plain[..36].Concat(extra).Concat(plain[36..]).ToArray();

        var clip = WavReader.Read("x", file);
        Assert.Equal(samples, clip.Samples);
        // SampleCount counts per channel: 6 values / 2 channels = 3.
        Assert.Equal((8000, 2, 3), (clip.Frequency, clip.Channels, clip.SampleCount));
    }

    /// <summary>
    /// Each row holds a label, an edit to a good file and a piece of the expected message. The
    /// edits hit fixed header offsets: 20 format, 22 channels, 34 bits per sample. Four mono
    /// samples make 8 data bytes, so cutting off 4 leaves a chunk that claims more than is there.
    /// </summary>
    public static TheoryData<string, Func<byte[], byte[]>, string> BadFiles => new()
    {
        { "not riff", b => { b[0] = (byte)'X'; return b; }, "not a RIFF/WAVE" },
        { "8-bit", b => { b[34] = 8; return b; }, "8-bit" },
        { "compressed", b => { b[20] = 3; return b; }, "not uncompressed PCM" },
        { "six channels", b => { b[22] = 6; return b; }, "6 channels" },
        { "data chunk past the end", b => b[..^4], "runs past the end" },
        { "no data chunk", b => b[..36], "no data chunk" },
    };

    [Theory]
    [MemberData(nameof(BadFiles))]
    public void Reader_refuses_what_it_cannot_play_and_says_why(string _, Func<byte[], byte[]> spoil, string reason)
    {
        // The file is written anew for each case, so an edit may change the array in place.
        var file = spoil(WavReader.Write(new short[] { 1, 2, 3, 4 }, 22050));
        var e = Assert.Throws<InvalidDataException>(() => WavReader.Read("bad", file));
        Assert.Contains(reason, e.Message);
    }

    [Fact]
    public void A_bad_file_in_the_folder_is_skipped_with_a_warning_and_the_rest_still_load()
    {
        // The GUID keeps test runs that overlap from sharing a folder.
        var root = Path.Combine(Path.GetTempPath(), "pm-sfx-" + Guid.NewGuid().ToString("N"));
        try
        {
            Directory.CreateDirectory(Path.Combine(root, "SFX"));
            File.WriteAllBytes(Path.Combine(root, "SFX", "Good.wav"), WavReader.Write(new short[] { 5, 6 }, 22050));
            File.WriteAllText(Path.Combine(root, "SFX", "Broken.wav"), "not audio");
            File.WriteAllText(Path.Combine(root, "SFX", "notes.txt"), "ignored");
            AudioClipLoader.Root = root;
            using var log = Log.Capture();

            var clips = AudioClipLoader.LoadAll("SFX");

            Assert.Equal("Good", Assert.Single(clips).Name);
            // Exactly one warning: the broken WAV is reported, while the text file gives neither a
            // clip nor a message.
            Assert.Contains("Broken.wav", Assert.Single(log.MessagesOf(LogLevel.Warning)));
        }
        finally
        {
            Directory.Delete(root, recursive: true);
        }
    }

    [Fact]
    public void One_shots_overlap_load_once_and_the_pause_holds_back_new_sounds()
    {
        var source = new GameObject("src").AddComponent<AudioSource>();
        source.volume = 0.5f;
        var clip = new AudioClip("Blip", new short[] { 1, 2, 3 }, 22050);

        source.PlayOneShot(clip);
        source.PlayOneShot(clip, 0.5f);
        // The recorded volume is the source's volume times the shot's scale: 0.5 * 1 = 0.5, then
        // 0.5 * 0.5 = 0.25.
        Assert.Equal([new("Blip", 0, 0.5f), new("Blip", 0, 0.25f)], _device.Plays);
        Assert.Single(_device.Loaded);

        AudioListener.Pause = true;
        // Setting the same value again must not reach the device, hence the single pause call
        // expected below.
        AudioListener.Pause = true;
        source.PlayOneShot(clip);
        Assert.Equal(2, _device.PlayCount);
        Assert.Equal(1, _device.PauseCalls);

        AudioListener.Pause = false;
        source.PlayOneShot(clip);
        // Three plays, not four: a shot fired during the pause is dropped rather than queued for
        // the resume.
        Assert.Equal((3, 1, false), (_device.PlayCount, _device.ResumeCalls, _device.IsPaused));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_game_pause_and_the_host_suspension_each_hold_the_output_until_both_let_go(bool suspendFirst)
    {
        var source = new GameObject("src").AddComponent<AudioSource>();
        var clip = new AudioClip("Blip", new short[] { 1 }, 22050);
        // Picks one of the two switches, so the same steps run with either of them taken first and
        // released first.
        void Hold(bool suspend, bool on) { if (suspend) AudioListener.Suspended = on; else AudioListener.Pause = on; }

        Hold(suspendFirst, true);
        Hold(!suspendFirst, true);
        Hold(suspendFirst, false); // the other switch still holds: nothing resumes, nothing new plays
        source.PlayOneShot(clip);
        Assert.Equal((1, 0, 0, true), (_device.PauseCalls, _device.ResumeCalls, _device.PlayCount, _device.IsPaused));

        Hold(!suspendFirst, false);
        source.PlayOneShot(clip);
        // Two holds still make one pause and one resume on the device, and the one play is the
        // shot fired after both were released.
        Assert.Equal((1, 1, 1, false), (_device.PauseCalls, _device.ResumeCalls, _device.PlayCount, _device.IsPaused));
    }

    [Fact]
    public void A_new_device_gets_the_clip_again_and_inherits_the_pause()
    {
        var source = new GameObject("src").AddComponent<AudioSource>();
        var clip = new AudioClip("Blip", new short[] { 1 }, 22050);
        source.PlayOneShot(clip);

        AudioListener.Pause = true;
        var second = new NullAudioDevice();
        // The pause was set before this device existed, so the assignment itself has to pass the
        // current state on.
        Audio.Device = second;
        Assert.True(second.IsPaused);
        AudioListener.Pause = false;
        source.PlayOneShot(clip);

        // Loading is tracked per device: the clip already went to the first one, yet the second
        // must receive it before it can play it.
        Assert.Equal("Blip", Assert.Single(second.Loaded).Name);
        Assert.Equal(1, second.PlayCount);
    }
}
