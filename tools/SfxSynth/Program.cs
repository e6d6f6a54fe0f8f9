/*
 * Renders a fixed list of sounds and writes each as a .wav into the folder named on the command
 * line. The top-level code checks the arguments, then takes each sound through the same steps: a
 * Sounds method mixes its layers into a float buffer, Finish fades and levels it, ToPcm turns it
 * into 16-bit samples and Wav.Write puts a header in front. The Sounds methods share no mutable
 * state: each makes its own buffer and, where it needs noise, its own Rng with a fixed seed, so
 * they can run in any order with the same result.
 */
using Morvelt.CommandLine;
using SfxSynth;
using static SfxSynth.Dsp;

// Makes the game's sound effects from scratch: 22,050 Hz, mono, 16-bit, each under a second.
const string usage = """
    Usage: dotnet run --project tools/SfxSynth -- OUTPUT_DIR

    Writes the game's sound effects, one .wav each, into OUTPUT_DIR (the game's are in content/Resources/SFX).

    Exit codes: 0 written, 64 bad command line.
    """;
CommandArgs line;
try
{
    line = CommandArgs.Read(args, valued: [], switches: ["--help", "-h"], plain: 1);
    // Help is let through without a folder, so this check must not refuse it. A blank folder name
    // counts as missing.
    if (!line.Has("--help") && !line.Has("-h") && (line.Plain.Count == 0 || string.IsNullOrWhiteSpace(line.Plain[0])))
        throw new UsageException("give the folder to write the sounds into");
}
catch (UsageException e)
{
    // The value Refuse returns becomes the exit code.
    return CommandArgs.Refuse("SfxSynth", e.Message, Console.Error);
}
// Answered before the folder is read or created, since with help asked for there may be no plain
// argument to index.
if (line.Has("--help") || line.Has("-h"))
{
    Console.WriteLine(usage);
    return 0;
}
var outDir = line.Plain[0];
Directory.CreateDirectory(outDir);

// Each name becomes the file name, so renaming an entry renames the clip written. The methods are
// held as delegates and run one at a time in the loop below.
var sounds = new (string Name, Func<float[]> Make)[]
{
    ("AllyDeath", Sounds.AllyDeath),
    ("ArmyShout", Sounds.ArmyShout),
    ("BuyUpgrade", Sounds.BuyUpgrade),
    ("CapsuleRevolve", Sounds.CapsuleRevolve),
    ("DoorCollapse", Sounds.DoorCollapse),
    ("EraComplete", Sounds.EraComplete),
    ("FirstBoot", Sounds.FirstBoot),
    ("Hit", Sounds.Hit),
    ("MoneyGain", Sounds.MoneyGain),
    ("Pot", Sounds.Pot),
    ("PotCollect", Sounds.PotCollect),
    ("GlassBreak", Sounds.GlassBreak),
    ("WallBreak", Sounds.WallBreak),
};

foreach (var (name, make) in sounds)
{
    var buf = make();
    // Must come before ToPcm, which clamps to -1..1: layers may add up to more than 1 until this
    // scales the peak to 0.89. Gains inside a sound therefore set only the balance between its
    // layers, unless SoftClip is used, where the level also sets the amount of saturation. A
    // silent buffer throws here and stops the run.
    Finish(buf);
    var bytes = Wav.Write(ToPcm(buf));
    var path = Path.Combine(outDir, name + ".wav");
    File.WriteAllBytes(path, bytes);
    Console.WriteLine($"{name,-15} {(float)buf.Length / Rate,5:0.000} s {bytes.Length,7} bytes");
}
return 0;

namespace SfxSynth
{
    internal static class Wav
    {
        /// <summary>
        /// Builds a 44-byte header followed by the samples; BinaryWriter writes numbers
        /// little-endian, as the format wants. Half a second is 11,025 samples, so 22,050 bytes of
        /// data and 22,094 in all.
        /// </summary>
        public static byte[] Write(short[] pcm)
        {
            using var ms = new MemoryStream();
            using var w = new BinaryWriter(ms);
            // The size here leaves out the first 8 bytes (the tag and the size itself): 44 - 8 =
            // 36, plus two bytes a sample.
            w.Write("RIFF"u8); w.Write(36 + pcm.Length * 2); w.Write("WAVE"u8);
            // The casts choose the field width: an int writes four bytes, a short two. The values
            // are the chunk's length 16, format 1 (plain PCM) and one channel.
            w.Write("fmt "u8); w.Write(16); w.Write((short)1); w.Write((short)1);
            // Samples a second, bytes a second, bytes a frame and bits a sample. They depend on
            // each other, so stereo or another depth means changing them together.
            w.Write(Rate); w.Write(Rate * 2); w.Write((short)2); w.Write((short)16);
            w.Write("data"u8); w.Write(pcm.Length * 2);
            foreach (var s in pcm) w.Write(s);
            w.Flush();
            return ms.ToArray();
        }
    }

    internal static class Sounds
    {
        // Vowel formants (Hz) for the voiced sounds.
        private static readonly double[] VowelA = [730, 1090, 2440];
        /// <summary>
        /// Each vowel needs three entries in the same order, because AddVoice glides entry j of one
        /// vowel to entry j of the other.
        /// </summary>
        private static readonly double[] VowelO = [570, 840, 2410];
        private static readonly double[] VowelU = [300, 870, 2240];

        /// <summary>A voice: a buzzing source through three formant band-passes that glide from one vowel to another.</summary>
        private static void AddVoice(float[] buf, Rng rng, float start, float length, Func<float, float> pitch,
            double[] fromVowel, double[] toVowel, Func<float, float> env, float gain)
        {
            // The source is made in a buffer of its own so that the formant filters hear this
            // voice only, not what is already mixed into buf.
            var src = Buffer(length);
            double phase = 0;
            float jitter = 0;
            for (int k = 0; k < src.Length; k++)
            {
                float t = Time(k);
                // A new random pitch error of up to 1.5% every 64 samples, about 3 ms, keeps the
                // voice from sounding mechanical.
                if (k % 64 == 0) jitter = rng.Range(-0.015f, 0.015f);
                // On top of the jitter comes a vibrato of 2% either way, 5.5 times a second.
                float f = pitch(t) * (1 + jitter + 0.02f * (float)Math.Sin(2 * Math.PI * 5.5 * t));
                src[k] = 0.8f * Saw(phase) + 0.2f * rng.NextSigned();
                // Phase is summed step by step rather than computed as f * t, so a change of pitch
                // bends the wave without a jump.
                phase += f / Rate;
            }
            // Filters remember past samples, so each voice gets fresh ones.
            var formants = new Biquad[3];
            var gains = new[] { 1.0f, 0.7f, 0.35f };
            for (int j = 0; j < 3; j++) formants[j] = new Biquad(Biquad.Kind.BandPass, fromVowel[j], 6);
            for (int k = 0; k < src.Length; k++)
            {
                float u = (float)k / src.Length;
                // Retuning every 32 samples saves work and keeps the filters' memory, so the sound
                // runs on unbroken. The glide is complete at u = 0.625 (0.625 * 1.6 = 1); from
                // VowelO to VowelA the first formant is halfway, at 650 Hz, when u = 0.3125.
                if (k % 32 == 0)
                    for (int j = 0; j < 3; j++)
                        formants[j].Tune(fromVowel[j] + (toVowel[j] - fromVowel[j]) * Math.Min(1, u * 1.6));
                float y = 0;
                for (int j = 0; j < 3; j++) y += formants[j].Process(src[k]) * gains[j];
                int i = (int)(start * Rate) + k;
                // Whatever runs past the end of buf is dropped. Only the upper end is checked, so
                // start must not be negative.
                if (i < buf.Length) buf[i] += y * env(u) * gain;
            }
        }

        /// <summary>A short knock: band-passed noise with a fast decay.</summary>
        private static void AddKnock(float[] buf, Rng rng, float at, float length, double freq, double q, float gain) =>
            AddNoise(buf, rng, at, length, Decay(7), gain, new Biquad(Biquad.Kind.BandPass, freq, q));

        /// <summary>A falling sine thump, the body of every impact.</summary>
        private static void AddThump(float[] buf, float at, float length, float fromHz, float toHz, float gain) =>
            AddTone(buf, at, length, t => toHz + (fromHz - toHz) * (float)Math.Exp(-t * 18), Sine, Decay(5), gain);

        /// <summary>
        /// As in the other sounds with noise, all layers draw from one Rng in turn: adding,
        /// removing or reordering a draw changes every random layer after it.
        /// </summary>
        public static float[] AllyDeath()
        {
            // A pained "ugh" falling in pitch, with a body hitting the ground under it.
            var rng = new Rng(11);
            var buf = Buffer(0.42f);
            // The pitch falls from 230 Hz to about 142 Hz over the 0.34 s.
            AddVoice(buf, rng, 0, 0.34f, t => 230 - 260 * t, VowelU, VowelO, AttackDecay(0.08f, 3.5f), 1.0f);
            AddThump(buf, 0.12f, 0.28f, 110, 50, 0.55f);
            AddNoise(buf, rng, 0.12f, 0.12f, Decay(9), 0.15f, new Biquad(Biquad.Kind.LowPass, 900, 0.7));
            return buf;
        }

        public static float[] ArmyShout()
        {
            // Many throats: "hoo-RAH", each voice a little off in pitch and timing.
            var rng = new Rng(23);
            var buf = Buffer(0.85f);
            for (int v = 0; v < 7; v++)
            {
                float basePitch = rng.Range(105, 165), onset = rng.Range(0, 0.06f);
                // The length is shortened by the onset so that all voices end together with the
                // buffer. In the pitch curve t counts from the voice's own onset: it climbs from
                // 0.85 to 1.03 times the base in 0.18 s, then steps to about 1.07 for the second
                // syllable.
                AddVoice(buf, rng, onset, 0.85f - onset,
                    t => basePitch * (t < 0.18f ? 0.85f + t : 1.03f + 0.06f * (float)Math.Sin(t * 4) - 0.15f * Math.Max(0, t - 0.5f)),
                    VowelO, VowelA, Adsr(0.1f, 0.2f, 0.75f, 0.3f), 0.35f);
            }
            AddNoise(buf, rng, 0, 0.85f, Adsr(0.1f, 0.2f, 0.5f, 0.3f), 0.08f, new Biquad(Biquad.Kind.BandPass, 1500, 1.2));
            return buf;
        }

        public static float[] BuyUpgrade()
        {
            // A bright rising arpeggio over a swelling sweep: something got stronger.
            var buf = Buffer(0.5f);
            float[] notes = [523.25f, 659.25f, 783.99f, 1046.5f];
            for (int n = 0; n < notes.Length; n++)
            {
                // Notes start 0.07 s apart but last 0.1 s, so neighbours overlap. The last starts
                // at 0.21 s and its 0.29 s fill the buffer exactly.
                float f = notes[n], len = n == notes.Length - 1 ? 0.29f : 0.1f;
                AddTone(buf, n * 0.07f, len, _ => f, p => 0.6f * Triangle(p) + 0.4f * Square(p, 0.25), AttackDecay(0.05f, 3), 0.4f);
                AddTone(buf, n * 0.07f, len, _ => f * 2, Sine, Decay(6), 0.12f);
            }
            AddTone(buf, 0, 0.3f, t => 300 + 2600 * t, Sine, AttackDecay(0.6f, 4), 0.18f);
            return buf;
        }

        public static float[] CapsuleRevolve()
        {
            // A carousel turning: a ratchet that speeds up and settles, over a low motor whirr.
            var rng = new Rng(37);
            var buf = Buffer(0.65f);
            float t = 0.01f;
            while (t < 0.6f)
            {
                AddKnock(buf, rng, t, 0.012f, 2600, 4, 0.6f);
                AddKnock(buf, rng, t, 0.02f, 700, 6, 0.3f);
                // Clicks a second go from 12 at the ends to 30 at t = 0.3, so the gaps shrink from
                // about 83 ms to 33 ms and widen again. The rate stays positive below 0.6, which
                // is what lets the loop end.
                float rate = 12 + 18 * (float)Math.Sin(Math.PI * t / 0.6f);
                t += 1 / rate;
            }
            AddTone(buf, 0, 0.65f, x => 55 + 30 * (float)Math.Sin(Math.PI * x / 0.65f), Saw, Adsr(0.15f, 0.1f, 0.8f, 0.3f), 0.12f);
            new Biquad(Biquad.Kind.LowPass, 3500, 0.8).Run(buf);
            return buf;
        }

        public static float[] DoorCollapse()
        {
            // A wooden gate giving way: a crack, a heavy thud, then splintering planks knocking as they settle.
            var rng = new Rng(41);
            var buf = Buffer(0.85f);
            AddNoise(buf, rng, 0, 0.05f, Decay(6), 0.7f, new Biquad(Biquad.Kind.HighPass, 1500, 0.7));
            AddThump(buf, 0.02f, 0.6f, 120, 38, 1.0f);
            AddNoise(buf, rng, 0.02f, 0.6f, Decay(5), 0.5f, new Biquad(Biquad.Kind.LowPass, 450, 0.7));
            for (int k = 0; k < 7; k++)
            {
                // The random spread widens with k: the first knock falls within about 0.08 s of
                // 0.12 s, the last anywhere up to 0.67 s.
                float at = 0.12f + rng.Range(0, 0.55f) * (k + 1) / 7f;
                AddKnock(buf, rng, at, 0.09f, rng.Range(450, 950), 9, rng.Range(0.3f, 0.6f));
            }
            // A creak: a slow, nasal saw bending down.
            AddTone(buf, 0.05f, 0.3f, x => 180 - 90 * x, p => Saw(p) * 0.5f, AttackDecay(0.3f, 2), 0.15f);
            // Applied after the last layer, because the saturation acts on the sum and pushes the
            // loud moments together.
            SoftClip(buf, 1.6f);
            return buf;
        }

        public static float[] EraComplete()
        {
            // A short brass fanfare that ends on a held major chord.
            var buf = Buffer(0.88f);
            var brass = new Func<double, float>(p => 0.7f * Saw(p) + 0.3f * Square(p));
            (float at, float len, float hz)[] notes = [(0, 0.12f, 392.0f), (0.12f, 0.12f, 523.25f), (0.24f, 0.64f, 659.25f)];
            foreach (var (at, len, hz) in notes)
                AddTone(buf, at, len, t => hz * (1 + 0.006f * (float)Math.Sin(2 * Math.PI * 6 * t)), brass, Adsr(0.08f, 0.15f, 0.7f, 0.2f), 0.35f);
            // These three join the 659.25 Hz note held above over the same 0.24 to 0.88 s, which
            // supplies the third of the chord.
            foreach (var hz in new[] { 523.25f, 783.99f, 1046.5f })
                AddTone(buf, 0.24f, 0.64f, t => hz * (1 + 0.005f * (float)Math.Sin(2 * Math.PI * 5.3 * t)), brass, Adsr(0.1f, 0.2f, 0.65f, 0.25f), 0.22f);
            // The filter opens from 900 Hz to 4,100 Hz by u = 0.4 and stays there, so the brass
            // brightens as it swells.
            new Biquad(Biquad.Kind.LowPass, 900, 0.9).Run(buf, u => 900 + 3200 * Math.Min(1, u * 2.5));
            return buf;
        }

        public static float[] FirstBoot()
        {
            // A warm welcome: two bell strokes a fourth apart over a soft pad.
            var buf = Buffer(0.9f);
            void Bell(float at, float hz, float gain)
            {
                int i0 = (int)(at * Rate);
                for (int k = 0; i0 + k < buf.Length; k++)
                {
                    float t = Time(k);
                    // The modulation dies away faster than the loudness (6 against 4.5), so the
                    // metallic strike mellows into a nearly pure tone.
                    double index = 2.2 * Math.Exp(-t * 6);
                    double mod = Math.Sin(2 * Math.PI * hz * 3.5 * t) * index;
                    buf[i0 + k] += (float)(Math.Sin(2 * Math.PI * hz * t + mod) * Math.Exp(-t * 4.5)) * gain;
                }
            }
            Bell(0, 659.25f, 0.6f);
            Bell(0.22f, 880f, 0.7f);
            AddTone(buf, 0, 0.9f, _ => 220, Triangle, Adsr(0.3f, 0.2f, 0.6f, 0.4f), 0.18f);
            AddTone(buf, 0, 0.9f, _ => 329.63f, Triangle, Adsr(0.35f, 0.2f, 0.5f, 0.4f), 0.1f);
            return buf;
        }

        public static float[] Hit()
        {
            // An enemy going down: a dull punch with a crunchy edge.
            var rng = new Rng(53);
            var buf = Buffer(0.24f);
            AddNoise(buf, rng, 0, 0.018f, Decay(4), 0.8f, new Biquad(Biquad.Kind.HighPass, 2500, 0.7));
            AddThump(buf, 0, 0.22f, 180, 48, 1.0f);
            AddNoise(buf, rng, 0, 0.14f, Decay(8), 0.35f, new Biquad(Biquad.Kind.LowPass, 2000, 0.7));
            SoftClip(buf, 1.4f);
            return buf;
        }

        public static float[] MoneyGain()
        {
            // A coin: a quick high note jumping up a fourth and ringing out.
            var buf = Buffer(0.4f);
            AddTone(buf, 0, 0.07f, _ => 987.77f, p => 0.7f * Sine(p) + 0.3f * Square(p), Adsr(0.05f, 0.2f, 0.8f, 0.1f), 0.5f);
            AddTone(buf, 0.07f, 0.33f, _ => 1318.5f, p => 0.75f * Sine(p) + 0.25f * Square(p), Decay(4.5f), 0.55f);
            // A partial at 2.76 times the note, about 3,639 Hz, is no whole multiple of it and
            // gives the metallic ring.
            AddTone(buf, 0.07f, 0.15f, _ => 1318.5f * 2.76f, Sine, Decay(10), 0.12f);
            return buf;
        }

        public static float[] Pot()
        {
            // Clay pots shoved by shields: a hollow knock and a short scrape.
            var rng = new Rng(67);
            var buf = Buffer(0.3f);
            AddKnock(buf, rng, 0, 0.12f, 360, 10, 1.0f);
            AddTone(buf, 0, 0.16f, t => 240 - 80 * t, Sine, Decay(7), 0.5f);
            var scrape = Buffer(0.2f);
            // Multiplying u by the 0.2 s length turns it back into seconds, so the roughness
            // flutters at 28 Hz, between 0.2 and 1. The half sine brings both ends to zero.
            AddNoise(scrape, rng, 0, 0.2f, u => (float)(Math.Sin(Math.PI * u) * (0.6 + 0.4 * Math.Sin(2 * Math.PI * 28 * u * 0.2))), 0.3f,
                new Biquad(Biquad.Kind.BandPass, 1100, 2));
            // This loop has no bounds check: the offset and the scrape (0.06 + 0.2 s) must fit in
            // the 0.3 s buffer.
            for (int k = 0; k < scrape.Length; k++) buf[(int)(0.06f * Rate) + k] += scrape[k];
            return buf;
        }

        public static float[] PotCollect()
        {
            // A pot taken: a round bubbly pop rising in pitch, with a small sparkle after it.
            var buf = Buffer(0.3f);
            // The pitch rises with the square of time, from 280 Hz to about 688 Hz at 0.14 s.
            AddTone(buf, 0, 0.14f, t => 280 + 5200 * t * t * 4, Sine, AttackDecay(0.1f, 3), 0.9f);
            AddTone(buf, 0.1f, 0.2f, _ => 1568f, p => 0.8f * Sine(p) + 0.2f * Triangle(p * 2), Decay(7), 0.35f);
            return buf;
        }

        public static float[] GlassBreak()
        {
            // Glass shattering: a bright crash, then shards tinkling down, thinner and thinner.
            var rng = new Rng(79);
            var buf = Buffer(0.75f);
            AddNoise(buf, rng, 0, 0.16f, Decay(9), 0.9f, new Biquad(Biquad.Kind.HighPass, 3200, 0.8));
            AddNoise(buf, rng, 0, 0.05f, Decay(6), 0.5f, new Biquad(Biquad.Kind.BandPass, 1800, 1.5));
            for (int k = 0; k < 34; k++)
            {
                // The power crowds the shards towards the start: a draw of 0.5 lands at about 0.19
                // s instead of 0.32 s. A late, long shard may pass the end of the buffer, where
                // AddTone cuts it.
                float at = 0.02f + 0.6f * (float)Math.Pow(rng.NextFloat(), 1.8);
                float hz = rng.Range(2400, 7200), len = rng.Range(0.03f, 0.14f);
                AddTone(buf, at, len, _ => hz, Sine, Decay(6), rng.Range(0.08f, 0.25f) * (1 - at));
            }
            return buf;
        }

        public static float[] WallBreak()
        {
            // Stone giving way: a deep boom, a rumble, and rubble pattering down for a while.
            var rng = new Rng(97);
            var buf = Buffer(0.9f);
            AddThump(buf, 0, 0.5f, 90, 32, 1.0f);
            AddNoise(buf, rng, 0, 0.9f, AttackDecay(0.02f, 3.5f), 0.75f, new Biquad(Biquad.Kind.LowPass, 260, 0.7));
            AddNoise(buf, rng, 0, 0.25f, Decay(6), 0.35f, new Biquad(Biquad.Kind.BandPass, 1200, 0.8));
            for (int k = 0; k < 40; k++)
            {
                float at = 0.03f + 0.8f * (float)Math.Pow(rng.NextFloat(), 1.5);
                // The factor 1 - at makes later rubble quieter: a piece at 0.8 s has a fifth of
                // its drawn gain.
                AddKnock(buf, rng, at, rng.Range(0.015f, 0.05f), rng.Range(250, 1800), 3, rng.Range(0.1f, 0.4f) * (1 - at));
            }
            SoftClip(buf, 1.8f);
            return buf;
        }
    }
}
