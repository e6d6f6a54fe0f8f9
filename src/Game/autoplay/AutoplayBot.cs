using System.Numerics;
using Engine;
using Morvelt.Brisko.UpgradeManagement;
using Morvelt.Game.Templates;

namespace Morvelt.Game.Autoplay;

/// <summary>
/// Plays the game through the same pointer events a finger gives: in the menu it buys upgrades by its greedy rule and
/// taps to play; during the run it holds a finger on the steering surface and slides it sideways to where its mind
/// wants the army; on the end panel it presses the next button. It reads the scene as a player's eyes would (the
/// gates and their values, the obstacles, the targets, the buttons and their prices) and never moves anything itself.
/// Call <see cref="Think"/> once before each frame and hand its events to the event system (<see cref="Touch.Feed"/>),
/// or to a host that does. Its choices come from its own seeded generator, so a run with a seed plays the same way.
/// </summary>
public sealed class AutoplayBot : IDisposable
{
    public const int PointerId = 0;
    /// <summary>Frames the bot gives a freshly loaded level before it looks at the menu, as a player's first glance.</summary>
    public const int SettleFrames = 20;
    /// <summary>Frames between two presses in the shop, so each purchase shows before the next.</summary>
    public const int ShopPause = 8;
    /// <summary>Frames the end panel shows before the bot presses next.</summary>
    public const int PanelFrames = 60;

    private readonly List<Touch> _out = new();
    private readonly Random _random;
    private readonly SteeringMind _mind;
    private readonly TrackSight _sight = new();

    private LevelBase? _level;
    private int _framesInLevel, _cooldown, _endFrames, _runFrames;
    private Vector2? _pendingUp;
    private bool _scanned, _nextPressed;
    private bool _held;
    private Vector2 _press, _pointer;
    private float _pivotX;
    private Vector2 _pressLimits;

    public AutoplayBot(BotTemper temper, int seed = 1)
    {
        Temper = temper;
        _random = new Random(seed);
        _mind = new SteeringMind(temper, _random);
        Log = new PlayLog(temper);
    }

    public BotTemper Temper { get; }

    /// <summary>What the bot did, level by level.</summary>
    public PlayLog Log { get; }

    /// <summary>Where the bot last wanted the army, across the track (NaN before a run).</summary>
    public float WantedX { get; private set; } = float.NaN;

    /// <summary>Looks at the scene and returns the pointer events for the coming frame (reused by the next call).</summary>
    public IReadOnlyList<Touch> Think()
    {
        _out.Clear();
        if (_pendingUp is { } up)
        {
            // The second half of a tap, a frame after the press.
            _out.Add(new Touch(TouchPhase.Up, PointerId, up));
            _pendingUp = null;
            return _out;
        }
        var level = LevelBase.Active;
        if (level is null || level.IsDestroyed)
        {
            LetGo();
            _level = null;
            return _out;
        }
        if (!ReferenceEquals(level, _level)) EnterLevel(level);
        _framesInLevel++;
        if (_cooldown > 0) _cooldown--;

        if (level.EndPanel.Manager.HasEnded) AtEndPanel(level);
        else if (level.Menu.PreGame.ActiveInHierarchy) InMenu(level);
        else Run(level);
        return _out;
    }

    private void EnterLevel(LevelBase level)
    {
        // A finger still down belonged to the last scene's surface; lift it so the new one starts clean.
        LetGo();
        _level = level;
        _framesInLevel = _cooldown = _endFrames = _runFrames = 0;
        _scanned = _nextPressed = false;
        WantedX = float.NaN;
        _mind.Reset();
    }

    private void InMenu(LevelBase level)
    {
        if (_framesInLevel < SettleFrames || _cooldown > 0) return;
        var press = GreedyShopper.NextPress(level.Shop, out bool wait);
        if (wait) return;
        if (press is not null)
        {
            if (press.GetComponent<BuyableUpgradeButton>() is not null && Log.Current is { } l) l.Purchases++;
            Tap(press.GetScreenRect().Center);
            _cooldown = ShopPause;
            return;
        }
        var tapArea = level.Menu.TapToPlay.GameObject;
        foreach (var p in StartPoints())
        {
            if (!Touch.Reaches(tapArea, p)) continue;
            Tap(p);
            _cooldown = ShopPause;
            return;
        }
    }

    /// <summary>Where a player taps to play: the middle of the track, above the shop.</summary>
    private static IEnumerable<Vector2> StartPoints()
    {
        yield return new Vector2(Screen.Width * 0.5f, Screen.Height * 0.45f);
        yield return new Vector2(Screen.Width * 0.5f, Screen.Height * 0.3f);
        yield return new Vector2(Screen.Width * 0.3f, Screen.Height * 0.55f);
    }

    /// <summary>Where the finger rests while steering: low on the screen, in the player's thumb area.</summary>
    private static IEnumerable<Vector2> SteerPoints()
    {
        yield return new Vector2(Screen.Width * 0.5f, Screen.Height * 0.8f);
        yield return new Vector2(Screen.Width * 0.5f, Screen.Height * 0.65f);
        yield return new Vector2(Screen.Width * 0.5f, Screen.Height * 0.5f);
    }

    private void Run(LevelBase level)
    {
        if (!_scanned)
        {
            _sight.Scan();
            _scanned = true;
        }
        _runFrames++;
        if (_runFrames % 6 == 0) _sight.ScanArrows();
        // A player re-reads the track a few times a second, not every frame.
        if (_runFrames % 3 == 1 || float.IsNaN(WantedX)) WantedX = _mind.Choose(level, _sight, Time.GameTime);
        SteerTo(level.Army, WantedX);
    }

    /// <summary>
    /// Keeps a finger on the steering surface and puts it where a drag from the press would take the army to
    /// <paramref name="x"/>: the drag in inches times the steering's sensitivity is how far the army moves from where
    /// it stood at the press. The finger lifts and presses anew when the army's limits change (its width changed), so
    /// a drag never runs into a limit and shifts the steering's reference under it.
    /// </summary>
    private void SteerTo(ArmyPart army, float x)
    {
        var runner = army.Runner;
        if (_held && runner.platformLimits != _pressLimits) LetGo();
        if (!_held)
        {
            var surface = army.Steering.GameObject;
            Vector2? at = null;
            foreach (var p in SteerPoints())
                if (Touch.Reaches(surface, p)) { at = p; break; }
            if (at is not { } press) return;
            _out.Add(new Touch(TouchPhase.Down, PointerId, press));
            _held = true;
            _press = _pointer = press;
            _pivotX = army.Root.Position.X;
            _pressLimits = runner.platformLimits;
        }
        float perUnit = Screen.DpiOrFallback / MathF.Max(0.01f, runner.inputSensitivity);
        float px = _press.X + (x - _pivotX) * perUnit;
        if (MathF.Abs(px - _pointer.X) < 0.25f) return;
        _pointer = new Vector2(px, _press.Y);
        _out.Add(new Touch(TouchPhase.Move, PointerId, _pointer));
    }

    private void AtEndPanel(LevelBase level)
    {
        LetGo();
        _endFrames++;
        if (_nextPressed || _endFrames < PanelFrames) return;
        var button = level.EndPanel.NextButton;
        var centre = button.GetComponent<RectTransform>()!.GetScreenRect().Center;
        if (!button.IsInteractable() || !Touch.Reaches(button.GameObject, centre)) return;
        Log.Close(level);
        Tap(centre);
        _nextPressed = true;
    }

    private void Tap(Vector2 at)
    {
        _out.Add(new Touch(TouchPhase.Down, PointerId, at));
        _pendingUp = at;
    }

    private void LetGo()
    {
        if (!_held) return;
        _out.Add(new Touch(TouchPhase.Up, PointerId, _pointer));
        _held = false;
    }

    public void Dispose() => Log.Dispose();
}
