using System.Numerics;
using Engine;
using Morvelt.Brisko;
using Morvelt.CurrencyManagement;
using Morvelt.Game;
using Morvelt.Game.Templates;

namespace Game.Tests.Track;

/// <summary>
/// A world with what track objects reach for: gold, the sound module over a recording device (with the shipped clips),
/// the vibration module over a recording haptics device, and the game's collision layers.
/// </summary>
public abstract class TrackTest : GameTest
{
    protected readonly NullAudioDevice Audio = new();
    protected readonly RecordingHaptics Haptic = new();

    protected sealed class RecordingHaptics : IHapticDevice
    {
        public readonly List<float> Pulses = new();
        public int Pulse(float strength, float duration)
        {
            Pulses.Add(strength);
            return Pulses.Count;
        }
        public void Cancel(int token) { }
    }

    protected TrackTest(params Module[] extra) : base(Modules(extra)) => Devices();

    private static Module[] Modules(Module[] extra) =>
        [new CurrencyManager(new Currency(CurrencyType.Gold, 0)), new SoundManagerModule(), new VibrationManagerModule(), .. extra];

    private void Devices()
    {
        Engine.Audio.Device = Audio;
        Haptics.Device = Haptic;
        GameStartup.RegisterContent();
        GameLayers.Apply();
    }

    /// <summary>A new process over the same save, started with the track's modules and <paramref name="extra"/> after them.</summary>
    protected void Reboot(params Module[] extra)
    {
        Restart();
        var registry = new ModuleRegistry();
        registry.modules.Add(new EventBusConfigModule { LogEmit = false });
        registry.modules.AddRange(Modules(extra));
        registry.Bootstrap();
        Devices();
    }

    /// <summary>A main gate far down the lane: riders ride on towards it (with no gate left they are settled at once).</summary>
    protected static MainGate GateDownTheLane() =>
        MainGateTemplates.Template.Instantiate(new MainGateSettings { triggerDistance = 0 }, new Vector3(TrackLane.X, 0, 1_000), Quaternion.Identity);

    protected static float Gold => CurrencyManager.Instance.GetCurrencyAmount(CurrencyType.Gold);

    /// <summary>Names of the clips played so far, in order.</summary>
    protected List<string> Sounds => Audio.Plays.Select(static p => p.ClipName).ToList();

    protected int SoundCount(string name) => Audio.Plays.Count(p => p.ClipName == name);

    /// <summary>Records every event of type <typeparamref name="T"/> from now on.</summary>
    protected static List<T> Capture<T>() where T : struct
    {
        var list = new List<T>();
        EventBus<T>.AddListener((_, e) => list.Add(e));
        return list;
    }

    /// <summary>Steps whole seconds of game time at the default frame rate.</summary>
    protected static void Seconds(float seconds) => HeadlessHost.RunSeconds(seconds);
}
