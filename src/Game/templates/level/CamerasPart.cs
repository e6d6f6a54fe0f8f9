using System.Numerics;
using Engine;

namespace Morvelt.Game.Templates;

/// <summary>The main camera with its brain, the three virtual cameras that follow the army (menu, run, ending, in the
/// order the camera manager steps through them) and the camera manager.</summary>
public sealed class CamerasPart
{
    public required Camera Main { get; init; }
    public required CameraBrain Brain { get; init; }
    public required VirtualCamera MenuCamera { get; init; }
    public required VirtualCamera RunCamera { get; init; }
    public required VirtualCamera EndingCamera { get; init; }
    public required CameraManager Manager { get; init; }

    public static CamerasPart Build(Transform parent, Transform army)
    {
        var group = new GameObject("Cameras", parent).Transform;
        var (main, brain) = BuildMain(group);
        var menu = Virtual(group, "MenuCamera", army, new Vector3(0, 2.9f, -8.2f), new Vector3(0, 0.25f, 0), 52f);
        var run = Virtual(group, "RunCamera", army, new Vector3(0, 8f, -10f), new Vector3(0, 0, 10f), 60f);
        var end = Virtual(group, "EndingCamera", army, new Vector3(0, 14f, -16f), new Vector3(0, 0, 14f), 62f);

        var manager = new GameObject("CameraManager", group).AddComponent<CameraManager>();
        manager.cameras = new[] { menu, run, end };
        manager.activeCameraIndex = 0;
        return new CamerasPart { Main = main, Brain = brain, MenuCamera = menu, RunCamera = run, EndingCamera = end, Manager = manager };
    }

    /// <summary>The camera that draws, placed where the run camera looks from; a brain moves it to the live virtual camera.</summary>
    public static (Camera camera, CameraBrain brain) BuildMain(Transform parent)
    {
        var go = new GameObject("Main Camera", parent) { Tag = "MainCamera" };
        var camera = go.AddComponent<Camera>();
        camera.FieldOfView = 60f;
        camera.FarClip = 400f;
        go.Transform.Position = new Vector3(0, 8, -10);
        var brain = go.AddComponent<CameraBrain>();
        brain.DefaultBlend = 1.5f;
        return (camera, brain);
    }

    private static VirtualCamera Virtual(Transform parent, string name, Transform target, Vector3 offset, Vector3 lookAhead, float fov)
    {
        var vc = new GameObject(name, parent).AddComponent<VirtualCamera>();
        vc.Follow = target;
        vc.FollowOffset = offset;
        vc.LookAt = target;
        vc.LookAtOffset = lookAhead;
        vc.FieldOfView = fov;
        return vc;
    }
}
