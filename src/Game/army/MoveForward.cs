/*
 * Holds a speed that the level start event sets and the game end event clears, and moves the
 * object by it on each update.
 */
using Engine;
using Morvelt.Brisko;

namespace Morvelt.Game;

/// <summary>Moves its object along its own forward axis from the start of the level until the game ends.</summary>
public class MoveForward : Behaviour
{
    /// <summary>
    /// Copied when the level starts, so a change made during the run waits for the next start
    /// event.
    /// </summary>
    public float moveSpeed = 5f;
    private float _currentSpeed;

    public float CurrentSpeed => _currentSpeed;

    protected override void Start() => _currentSpeed = 0f;

    protected override void OnEnable()
    {
        EventBus<LevelStartEvent>.AddListener(OnLevelStart);
        EventBus<GameHasEndEvent>.AddListener(OnLevelEnd);
    }

    protected override void OnDisable()
    {
        EventBus<LevelStartEvent>.RemoveListener(OnLevelStart);
        EventBus<GameHasEndEvent>.RemoveListener(OnLevelEnd);
    }

    private void OnLevelStart(object sender, LevelStartEvent e) => _currentSpeed = moveSpeed;

    /// <summary>
    /// Crossing the end line raises a different event, so the movement carries on past it.
    /// </summary>
    private void OnLevelEnd(object sender, GameHasEndEvent e) => _currentSpeed = 0f;

    protected override void Update()
    {
        if (_currentSpeed == 0f) return;
        // Scaling by frame time keeps the pace independent of frame rate: at speed 5, a 0.02 s
        // frame moves 0.1 units.
        Transform.Translate(new System.Numerics.Vector3(0, 0, 1) * _currentSpeed * Time.DeltaTime);
    }
}
