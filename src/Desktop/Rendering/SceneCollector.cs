/*
 * Copies the visible state of the engine into a flat per-frame list of draw items, which
 * SceneRenderer then reads without touching the engine's objects. Lighting is filled first, then
 * the view, then meshes, labels, bars and particles in turn. Items too faint or small to see are
 * dropped on the way, so the renderer does not test for them again.
 */
using System.Numerics;
using Engine;

namespace Desktop.Rendering;

/// <summary>Reads the engine's rendering model (render world, main camera, render settings) into a <see cref="FrameScene"/>.</summary>
internal static class SceneCollector
{
    public static void Collect(FrameScene scene)
    {
        scene.Clear();
        // Lighting is stored before the camera check because the renderer still paints the sky
        // gradient when there is no view. HasView is only ever set to true here, so clearing the
        // scene has to come first.
        var camera = Camera.Main;
        scene.Lighting = new LightingItem
        {
            SunDirection = RenderSettings.SunDirection,
            SunColor = RenderSettings.SunColor * RenderSettings.SunIntensity,
            Ambient = RenderSettings.AmbientColor,
            Fog = RenderSettings.FogColor,
            FogDensity = RenderSettings.FogDensity,
            SkyTop = camera?.EffectiveSkyTop ?? RenderSettings.SkyTop,
            SkyBottom = camera?.EffectiveSkyBottom ?? RenderSettings.SkyBottom,
            Shadow = RenderSettings.ShadowColor,
        };
        if (camera is null) return;
        scene.HasView = true;
        scene.View = new ViewItem
        {
            Position = camera.ViewPosition,
            Rotation = camera.ViewRotation,
            FieldOfView = camera.FieldOfView,
            Near = camera.NearClip,
            Far = camera.FarClip,
        };

        var renderers = RenderWorld.Renderers;
        for (int i = 0; i < renderers.Count; i++)
        {
            var r = renderers[i];
            // A skipped renderer loses its blob shadow too, since shadows are drawn from the same
            // mesh list.
            if (!r.Visible || r.Material.Color.A <= 0.001f) continue;
            var m = r.Material;
            var uvScale = m.MainTextureScale;
            var item = new MeshItem
            {
                Shape = r.Shape,
                World = r.ModelMatrix,
                Color = m.Color,
                Texture = m.Texture,
                UvOffset = m.MainTextureOffset,
                // A zero scale counts as unset: the texture spans the shape once.
                UvScale = uvScale == default ? Vector2.One : uvScale,
                Unlit = m.Unlit,
                CastsShadow = r.CastsShadow,
            };
            // The footprint is x by z, so ShadowSize.Y holds depth: a world size of (2, 5, 1)
            // gives (2, 1).
            if (r.CastsShadow)
            {
                var size = r.WorldSize;
                item.ShadowCenter = r.WorldCenter;
                item.ShadowSize = new Vector2(size.X, size.Z);
            }
            scene.Meshes.Add(item);
        }

        var labels = RenderWorld.Labels;
        for (int i = 0; i < labels.Count; i++)
        {
            var l = labels[i];
            if (!l.Visible || l.Alpha <= 0.001f || string.IsNullOrEmpty(l.Text)) continue;
            // The label's fade multiplies both alphas, so 0.5 faded by 0.4 becomes 0.2. Without a
            // group, the label's own id keeps it in a group by itself.
            scene.Labels.Add(new LabelItem
            {
                Position = l.WorldPosition,
                Text = l.Text,
                Size = l.WorldSize,
                Color = l.Color.WithAlpha(l.Color.A * l.Alpha),
                Outline = l.Outline,
                OutlineColor = l.OutlineColor.WithAlpha(l.OutlineColor.A * l.Alpha),
                Rank = l.Rank,
                Group = l.Group?.InstanceId ?? l.InstanceId,
                MinScreenShare = l.MinScreenShare,
                MaxWidth = l.MaxWidth * MaxAxis(l.Transform.LossyScale),
            });
        }

        var bars = RenderWorld.Bars;
        for (int i = 0; i < bars.Count; i++)
        {
            var b = bars[i];
            if (!b.Visible) continue;
            scene.Bars.Add(new BarItem { Position = b.WorldPosition, Size = b.WorldSize, Value = b.Value, Back = b.BackColor, Fill = b.FillColor, Group = b.Group?.InstanceId ?? b.InstanceId });
        }

        var bursts = RenderWorld.Bursts;
        for (int i = 0; i < bursts.Count; i++)
        {
            var particles = bursts[i].Particles;
            for (int p = 0; p < particles.Length; p++)
            {
                ref readonly var q = ref particles[p];
                // The renderer draws particles as solid cubes and ignores their alpha, so this cut
                // is what makes a faded one vanish.
                if (q.Size <= 0.001f || q.Color.A <= 0.02f) continue;
                scene.Particles.Add(new ParticleItem { Position = q.Position, Size = q.Size, Color = q.Color });
            }
        }
    }

    /// <summary>
    /// Ignores z and sign: a scale of (-3, 2, 9) gives 3.
    /// </summary>
    private static float MaxAxis(Vector3 s) => MathF.Max(MathF.Abs(s.X), MathF.Abs(s.Y));
}
