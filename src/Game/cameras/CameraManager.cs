using Engine;
using Morvelt.Brisko;

namespace Morvelt.Game;

/// <summary>Chooses which virtual camera drives the view: menu, then run (at the level start), then ending (at the end line).
/// The brain blends to the highest priority; this only sets priorities.</summary>
public class CameraManager : Behaviour
{
    public const int ActivePriority = 10;
    public const int InactivePriority = 0;

    public VirtualCamera[] cameras = Array.Empty<VirtualCamera>();
    public int activeCameraIndex;

    protected override void Awake()
    {
        for (int i = 0; i < cameras.Length; i++)
        {
            cameras[i].GameObject.SetActive(true);
            cameras[i].Priority = i == activeCameraIndex ? ActivePriority : InactivePriority;
        }
    }

    protected override void OnEnable()
    {
        EventBus<LevelStartEvent>.AddListener(OnLevelStart);
        EventBus<EndLineCrossedEvent>.AddListener(OnEndLineCrossed);
    }

    protected override void OnDisable()
    {
        EventBus<LevelStartEvent>.RemoveListener(OnLevelStart);
        EventBus<EndLineCrossedEvent>.RemoveListener(OnEndLineCrossed);
    }

    private void OnLevelStart(object sender, LevelStartEvent e) => SwitchToNextCamera();
    private void OnEndLineCrossed(object sender, EndLineCrossedEvent e) => SwitchToNextCamera();

    public void SwitchToNextCamera()
    {
        if (cameras.Length == 0) return;
        cameras[activeCameraIndex].Priority = InactivePriority;
        activeCameraIndex = (activeCameraIndex + 1) % cameras.Length;
        cameras[activeCameraIndex].Priority = ActivePriority;
    }

    /// <summary>Makes <paramref name="cameraToActivate"/> the live camera. When it is one of <see cref="cameras"/> the
    /// index follows it, so the next switch leaves exactly one camera live.</summary>
    public void SwitchToCamera(VirtualCamera cameraToActivate)
    {
        if (cameras.Length > 0) cameras[activeCameraIndex].Priority = InactivePriority;
        cameraToActivate.Priority = ActivePriority;
        int index = Array.IndexOf(cameras, cameraToActivate);
        if (index >= 0) activeCameraIndex = index;
    }
}
