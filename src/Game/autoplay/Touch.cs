using System.Numerics;
using Engine;

namespace Morvelt.Game.Autoplay;

public enum TouchPhase { Down, Move, Up }

/// <summary>One pointer event as a finger gives it: screen pixels of the game's view, origin top-left.</summary>
public readonly record struct Touch(TouchPhase Phase, int PointerId, Vector2 Position)
{
    /// <summary>Queues the events for the event system, which delivers them at the top of the next frame.</summary>
    public static void Feed(IReadOnlyList<Touch> touches)
    {
        for (int i = 0; i < touches.Count; i++)
        {
            var t = touches[i];
            switch (t.Phase)
            {
                case TouchPhase.Down: PointerInput.Down(t.PointerId, t.Position); break;
                case TouchPhase.Move: PointerInput.Move(t.PointerId, t.Position); break;
                case TouchPhase.Up: PointerInput.Up(t.PointerId, t.Position); break;
            }
        }
    }

    /// <summary>Whether a press at <paramref name="screen"/> lands on <paramref name="target"/> (or something inside
    /// it), that is whether nothing covers it there.</summary>
    public static bool Reaches(GameObject target, Vector2 screen)
    {
        for (var t = EventSystem.RaycastTopmost(screen)?.Transform; t is not null; t = t.Parent)
            if (t.GameObject == target) return true;
        return false;
    }
}
