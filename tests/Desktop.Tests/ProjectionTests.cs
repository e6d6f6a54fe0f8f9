using System.Numerics;
using Desktop.Rendering;
using Engine;
using Raylib_cs;

namespace Desktop.Tests;

/// <summary>
/// The engine's camera (left-handed, used by the game to place interface items over world objects) and the
/// renderer's mirrored native camera must put every point on the same pixel. Pure math on both sides: no window.
/// </summary>
public class ProjectionTests : WorldTest
{
    [Fact]
    public void Engine_camera_and_drawn_picture_agree_on_where_points_land()
    {
        var go = new GameObject("Cam");
        var camera = go.AddComponent<Engine.Camera>();
        camera.FieldOfView = 55;
        go.Transform.Position = new Vector3(1.5f, 8, -10);
        go.Transform.LookAt(new Vector3(-0.5f, 0, 12));
        var view = new ViewItem { Position = camera.ViewPosition, Rotation = camera.ViewRotation, FieldOfView = camera.FieldOfView, Near = 0.1f, Far = 500 };
        var native = SceneRenderer.ToNativeCamera(view);

        var points = new[] { new Vector3(0, 0, 0), new Vector3(3, 0, 20), new Vector3(-3, 2, 8), new Vector3(2, 5, 40), new Vector3(-1.5f, 0, 22) };
        foreach (var (w, h) in new[] { (540, 960), (1080, 1920), (960, 540) })
            foreach (var p in points)
            {
                var engine = camera.WorldToScreenPoint(p, w, h);
                var drawn = Raylib.GetWorldToScreenEx(SceneRenderer.Mirror(p), native, w, h);
                Assert.True(Vector2.Distance(new Vector2(engine.X, engine.Y), drawn) < 0.75f,
                    $"{p} at {w}x{h}: engine {engine.X:0.0},{engine.Y:0.0} drawn {drawn.X:0.0},{drawn.Y:0.0}");
            }

        // And the sides are the right way round: a point to the right of the view lands right of centre.
        var right = Raylib.GetWorldToScreenEx(SceneRenderer.Mirror(go.Transform.Position + go.Transform.Forward * 10 + go.Transform.Right * 2), native, 540, 960);
        Assert.True(right.X > 270);
        EngineObject.DestroyImmediate(go);
    }
}
