using System.Numerics;

namespace Morvelt.Game;

public interface ISinglePointerRunnerInputListener
{
    /// <summary>A gesture began.</summary>
    void OnInputStart();

    /// <summary>Drag from the press position to the current position, in inches (x to the right, y upward).</summary>
    void OnDrag(Vector2 cumulativeDrag);

    /// <summary>The gesture ended.</summary>
    void OnInputEnd();
}
